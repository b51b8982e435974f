/*
 * Checks how wildlife meshes are recoloured: a vertex colour serves as a code, and a palette's
 * swaps turn that code into the colour shown. The first three tests build tiny meshes and palettes
 * by hand, so matching, mesh copying and the tail colour can be checked on exact byte values. The
 * last two load the designed palettes, meshes and bird kinds through Resources and check the data
 * itself, so an edit to an asset can fail them without any code change.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Tests.Startup;
using Sandrift.Wildlife;

namespace Sandrift.Tests.Wildlife;

public class PaletteRecolourTests : StartupFixture
{
    /// <summary>
    /// Divides by 255 so that ColorSwap.Byte can bring the same 0 to 255 values back for the
    /// assertions.
    /// </summary>
    static Color Bytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// One vertex per code, in the order given, so Colors[i] of a painted copy answers to codes[i].
    /// The triangle list stays empty because these tests read colours only.
    /// </summary>
    static Mesh Coded(params Color[] codes)
    {
        var m = new Mesh { name = "Body" };
        var pos = new Vector3[codes.Length];
        for (int i = 0; i < pos.Length; i++) pos[i] = new Vector3(i, 0, 0);
        m.SetVertices(pos, pos.Length);
        m.SetColors(codes, codes.Length);
        m.SetTriangles(new int[0], 0);
        return m;
    }

    /// <summary>
    /// The fallback is 1, 2, 3, which no swap in these tests produces, so a fallback result can't
    /// be mistaken for a swap. Swaps keep their argument order, which matters because the first
    /// match wins.
    /// </summary>
    static BirdPalette Palette(string name, params (Color from, Color to)[] swaps)
    {
        var p = new BirdPalette { name = name };
        p.fallbackColor = Bytes(1, 2, 3);
        p.colorSwaps = Array.ConvertAll(swaps, s => new ColorSwap { from = s.from, to = s.to });
        return p;
    }

    [Theory]
    // 10 away on one channel still matches (inclusive); 11 away falls through to the next swap or the fallback.
    [InlineData(74, 64, 64, 200, 0, 0, 255)]
    [InlineData(64, 54, 64, 200, 0, 0, 255)]
    [InlineData(64, 64, 75, 0, 200, 0, 128)]
    [InlineData(64, 53, 64, 1, 2, 3, 255)]
    // Both swaps match: the earlier one wins.
    [InlineData(70, 70, 70, 200, 0, 0, 255)]
    public void AVertexTakesTheFirstSwapWithinWanderElseTheFallback(int r, int g, int b, int er, int eg, int eb, int ea)
    {
        // Traced for 64, 64, 75: blue is 11 from the first swap, so that one fails; the second is
        // 6, 0 and 10 away, so it matches and gives 0, 200, 0, 128. The input alpha of 7 neither
        // blocks a match with a code of alpha 255 nor reaches the result.
        var palette = Palette("P", (Bytes(64, 64, 64), Bytes(200, 0, 0)), (Bytes(70, 64, 85), Bytes(0, 200, 0, 128)));
        var got = palette.Map(Bytes(r, g, b, 7), 10);
        Assert.Equal((er, eg, eb, ea), (ColorSwap.Byte(got.r), ColorSwap.Byte(got.g), ColorSwap.Byte(got.b), ColorSwap.Byte(got.a)));
    }

    [Fact]
    public void ColoriseCopiesEachMeshOnceAndNamesAnEntryWithNowhereToShowIt()
    {
        var body = Coded(Bytes(64, 64, 64), Bytes(128, 128, 128));
        var bird = new GameObject("Bird");
        var bodyFilter = new GameObject("BodyPart").AddComponent<MeshFilter>();
        bodyFilter.sharedMesh = body;
        var wingFilter = new GameObject("WingPart").AddComponent<MeshFilter>();
        var colorise = bird.AddComponent<ColorVertexFromGreyscale>();
        // The "lost" entry has no filter and comes first, so the later assertions also show that
        // its error does not stop the entries after it. It shares its base mesh with "body". The
        // wing's filter starts without a mesh and must be given its painted copy.
        colorise.meshes = new[]
        {
            new MeshSwitch { name = "lost", baseMesh = body },
            new MeshSwitch { name = "body", baseMesh = body, mf = bodyFilter },
            new MeshSwitch { name = "wing", baseMesh = Coded(Bytes(128, 128, 128)), mf = wingFilter },
        };
        var a = Palette("A", (Bytes(64, 64, 64), Bytes(31, 181, 168)), (Bytes(128, 128, 128), Bytes(240, 56, 143)));

        colorise.Colorise(a);

        Assert.True(log.Contains("No defined mesh", LogLevel.Error));
        var painted = bodyFilter.sharedMesh!;
        Assert.NotSame(body, painted);
        Assert.Equal(31, ColorSwap.Byte(painted.Colors[0].r));
        Assert.Equal(240, ColorSwap.Byte(painted.Colors[1].r));
        Assert.Equal(64, ColorSwap.Byte(body.Colors[0].r));  // the shared source keeps its codes
        Assert.Equal(240, ColorSwap.Byte(wingFilter.sharedMesh!.Colors[0].r));
        Assert.True(colorise.hasColorised);

        // A second palette in play does not reach meshes already painted.
        colorise.Colorise(Palette("B", (Bytes(64, 64, 64), Bytes(0, 0, 0))));
        // Palette B would turn code 64 into 0, so a red of 31 shows that the mesh was neither
        // replaced nor repainted in place.
        Assert.Same(painted, bodyFilter.sharedMesh);
        Assert.Equal(31, ColorSwap.Byte(painted.Colors[0].r));
    }

    [Fact]
    public void TheTailColourIsTheBrightestCodesColourOrTheFallback()
    {
        // Two swaps share the brightest code, 192, and the earlier one gives the answer, 20 rather
        // than 30. The empty palette has nothing to compare and returns its fallback, whose red is
        // 1.
        var p = Palette("P", (Bytes(64, 64, 64), Bytes(10, 0, 0)), (Bytes(192, 192, 192), Bytes(20, 0, 0)), (Bytes(192, 192, 192), Bytes(30, 0, 0)));
        Assert.Equal(20, ColorSwap.Byte(p.GetTailColor().r));
        Assert.Equal(1, ColorSwap.Byte(Palette("Empty").GetTailColor().r));
    }

    [Fact]
    public void EveryDesignedPalettePaintsEveryCodeOfTheGeneratedBirdMeshes()
    {
        var palettes = new[] { "TealGold", "Magenta", "Violet", "Turquoise", "Orange" };
        foreach (var part in new[] { "paradise_body", "paradise_wing" })
        {
            var mesh = Resources.Load<Mesh>("meshes/wildlife/" + part);
            Assert.NotNull(mesh);
            Assert.True(mesh!.HasColors && mesh.IndexCount > 0, part);
            foreach (var name in palettes)
            {
                var palette = Resources.Load<BirdPalette>("wildlife/palettes/" + name)!;
                Assert.Equal(6, palette.colorSwaps.Length);
                // Uses the same tolerance of 10 as the mapping test. A code outside it for all six
                // swaps would be drawn in the fallback colour, so regenerated meshes and edited
                // palettes have to stay in step.
                foreach (var code in mesh.Colors)
                    Assert.True(Array.Exists(palette.colorSwaps, s => s.Matches(code, 10)), $"{name} leaves a code of {part} unpainted");
            }
        }
    }

    [Fact]
    public void TheDesignedKindsLoadWithThreePalettesEachAndAimInFrontOfTheRider()
    {
        foreach (var name in new[] { "Plumed", "Longtail" })
        {
            var kind = Resources.Load<BirdType>("wildlife/birdtypes/" + name)!;
            Assert.Equal(3, kind.palettes.Length);
            Assert.All(kind.palettes, p => Assert.NotEmpty(p!.colorSwaps));
            Assert.InRange(kind.targetOffset.max.X, 0f, 8f);
            // Compares only the two ends of each curve: vertical wake movement must be stronger at
            // 0 than at 1, and speed must be higher at 1 than at 0. The shape between the ends is
            // free.
            Assert.True(kind.wakeCurveVertical.Evaluate(0f) > kind.wakeCurveVertical.Evaluate(1f), name + " climbs at the start of its wake");
            Assert.True(kind.speedCurveFromDistance.Evaluate(1f) > kind.speedCurveFromDistance.Evaluate(0f));
        }
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
