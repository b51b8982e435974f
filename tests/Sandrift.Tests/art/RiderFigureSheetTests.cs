/*
 * Checks the mesh and material that RiderFigure builds, once with the character's sprite sheet in
 * reach and once with the asset root pointed at a copy that lacks it. Each test sets the static
 * resolution mode first, then calls Figure, which puts the figure on the fixture's rider and runs
 * a frame so that its mesh can be read. Both tests then start boarding to see the pose change. The
 * mode and the asset root are static, so they are put back afterwards.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Tests.Rider;

namespace Sandrift.Tests.Art;

/// <summary>The rider figure drawn from the character's part sheet, and its fallback to plain shapes.</summary>
public sealed class RiderFigureSheetTests : RiderFixture
{
    RiderFigure Figure()
    {
        Flat();
        Rider(0f, 0f);
        var figure = player.rotateTrans!.gameObject.AddComponent<RiderFigure>();
        Frames(1);
        return figure;
    }

    [Theory]
    [InlineData(GraphicsManager.ResolutionMode.HD, "HD", 50f)]
    [InlineData(GraphicsManager.ResolutionMode.UD, "UD", 100f)]
    public void The_figure_draws_the_characters_parts_with_the_board_first_at_its_sheet_size(GraphicsManager.ResolutionMode mode, string set, float pixelsPerMetre)
    {
        GraphicsManager.currentResolutionMode = mode;
        var figure = Figure();
        Assert.True(figure.drawsSheet);
        var atlas = Resources.Load<SpriteAtlas>(RiderFigureSheet.AtlasPath("Teko", set))!;
        var renderer = figure.GetComponent<MeshRenderer>()!;
        Assert.Same(atlas.texture, renderer.sharedMaterial!.mainTexture);

        var mesh = figure.GetComponent<MeshFilter>()!.sharedMesh!;
        // Each part is one quad of four vertices, so part n starts at vertex n * 4: the body at
        // 12, the head at 16.
        Assert.Equal(7 * 4, mesh.VertexCount); // board, back arm, legs, body, head, hat, front arm
        var board = atlas.GetSprite("board")!;
        board.GetUVRect(out var uvMin, out var uvMax);
        // Corners 0 and 2 lie diagonally opposite, so they carry the smallest and largest UV, and
        // their positions differ by the quad's full width and height.
        Assert.Equal(uvMin, mesh.UVs[0]);
        Assert.Equal(uvMax, mesh.UVs[2]);
        // The same board length in either set: one world unit a metre of the rig.
        var p = mesh.Positions;
        Assert.Equal(board.rect.Z / pixelsPerMetre, p[2].X - p[0].X, 3);
        Assert.Equal(board.rect.W / pixelsPerMetre, p[2].Y - p[0].Y, 3);

        // Standing swaps the body state's parts; the head stays above the board either way.
        var seatedBody = mesh.UVs[3 * 4];
        Boarding(20f);
        Frames(1);
        Assert.Equal(RiderFigure.Pose.Standing, figure.currentPose);
        Assert.NotEqual(seatedBody, mesh.UVs[3 * 4]);
        Assert.True(mesh.Positions[4 * 4 + 1].Y > mesh.Positions[1].Y + 1f, "the head sits well above the board");
    }

    [Fact]
    public void Without_the_sheet_the_figure_falls_back_to_coloured_quads_and_says_so_once()
    {
        var root = Path.Combine(Path.GetTempPath(), "sandrift-figure-" + Guid.NewGuid().ToString("N"));
        var assets = AssetDatabase.Root;
        try
        {
            // Everything but the sheets.
            foreach (var folder in new[] { "shaders", "characters" })
                CopyFolder(Path.Combine(assets, folder), Path.Combine(root, folder));
            // The root has to move before the figure is made, because the figure looks for its
            // sheet within the frame that Figure runs.
            AssetDatabase.Root = root;
            GraphicsManager.currentResolutionMode = GraphicsManager.ResolutionMode.HD;
            var figure = Figure();
            Assert.False(figure.drawsSheet);
            Assert.Null(figure.sheet);
            var mesh = figure.GetComponent<MeshFilter>()!.sharedMesh!;
            Assert.True(mesh.VertexCount >= 8, "a board and a body");
            Assert.False(mesh.HasUVs);
            Assert.Null(figure.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture);

            Boarding(20f);
            // The extra frames and the pose change give a repeated message its chance to appear;
            // the count below must still be one.
            Frames(3);
            Assert.Equal(RiderFigure.Pose.Standing, figure.currentPose);
            Assert.Equal(1, log.Count("CharacterTekoHD"));
        }
        finally
        {
            // The root is static: left alone, it would send later tests to the folder deleted
            // next.
            AssetDatabase.Root = null;
            Directory.Delete(root, true);
        }
    }

    public override void Dispose()
    {
        GraphicsManager.currentResolutionMode = GraphicsManager.ResolutionMode.HD;
        base.Dispose();
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source keeps subfolders in place, so assets are found under
            // the same names in the copy.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
