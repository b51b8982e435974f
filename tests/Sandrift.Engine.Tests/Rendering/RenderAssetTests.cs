/*
 * Checks that drawing settings survive the copying of an object, that meshes and materials load
 * from JSON files, and that a width curve shapes a line. The two loading tests write files into a
 * temporary folder, point RenderAssets.Root at it and load by a path without extension. Root is
 * shared state, so it is put back in a finally block before the folder is deleted. Faults are
 * expected to be logged with the file or field at fault, not thrown.
 */
using System.Numerics;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Rendering;

public class RenderAssetTests : RenderFixture
{
    [Fact]
    public void ACopiedObjectKeepsItsDrawingSettingsAndSharesMaterialAndMesh()
    {
        var material = new Material("Sandrift/Additive");
        var mesh = new Mesh();
        var template = new GameObject("Spark");
        var ps = template.AddComponent<ParticleSystem>();
        ps.main.startSpeed = new MinMaxFloat(2f, 3f);
        // A plain number is accepted where a range is held; the copy's value is read back through
        // max below.
        ps.emission.rateOverDistance = 4f;
        ps.shape.shapeType = ParticleShapeType.Circle;
        ps.sharedMaterial = material;
        ps.sortingOrder = 7;
        var line = template.AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.One, new Vector3(2, 0, 0) });
        template.AddComponent<MeshFilter>().sharedMesh = mesh;

        var copy = EngineObject.Instantiate(template);
        var cps = copy.GetComponent<ParticleSystem>()!;
        var cline = copy.GetComponent<LineRenderer>()!;
        Assert.Equal(3f, cps.main.startSpeed.max);
        // The settings have equal values but must be separate objects, or changing the copy would
        // change its template too. Material and mesh, by contrast, stay shared.
        Assert.NotSame(ps.main, cps.main);
        Assert.Equal(4f, cps.emission.rateOverDistance.max);
        Assert.Equal(ParticleShapeType.Circle, cps.shape.shapeType);
        Assert.Same(material, cps.sharedMaterial);
        Assert.Equal(7, cps.sortingOrder);
        Assert.Equal(3, cline.positionCount);
        Assert.Equal(Vector3.One, cline.GetPosition(1));
        Assert.Same(mesh, copy.GetComponent<MeshFilter>()!.sharedMesh);
        // The copy's own material is made on first use, never the template's.
        Assert.NotSame(material, cps.material);
        Assert.Same(material, ps.sharedMaterial);
        // And the copy registers and draws like the original.
        MakeCamera(new Vector3(0, 0, -10));
        host.Step();
        Assert.True(cline.isVisible);
        Assert.Equal(2, DrawOrder().Count(n => n == "Spark"));
    }

    [Fact]
    public void MeshFilesLoadPositionsByteColoursAndIndicesAndNameTheirFaults()
    {
        // A fresh identifier in the folder name keeps runs at the same time from meeting each
        // other's files.
        var folder = Path.Combine(Path.GetTempPath(), $"sandrift-mesh-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(folder, "meshes"));
        File.WriteAllText(Path.Combine(folder, "meshes", "wing.json"), """
            { "positions": [0, 0, 0, 1, 0, 0, 0, 2, 0.5],
              "colors": [64, 64, 64, 255, 128, 128, 128, 255, 255, 0, 0, 128],
              "indices": [0, 1, 2] }
            """);
        // Three vertices allow indices 0 to 2, so the 3 is at fault, and the expected message
        // names its place in the list.
        File.WriteAllText(Path.Combine(folder, "meshes", "bad.json"), """{ "positions": [0, 0, 0, 1, 0, 0, 0, 1, 0], "indices": [0, 1, 3] }""");
        // Cut off in the middle of the array, so it fails as JSON before any field can be checked.
        File.WriteAllText(Path.Combine(folder, "meshes", "broken.json"), """{ "positions": [0, 0, """);
        // Three vertices need twelve colour numbers, four each; only three are given.
        File.WriteAllText(Path.Combine(folder, "meshes", "short.json"), """{ "positions": [0, 0, 0, 1, 0, 0, 0, 1, 0], "colors": [1, 2, 3], "indices": [0, 1, 2] }""");
        var old = RenderAssets.Root;
        RenderAssets.Root = folder;
        try
        {
            var m = Resources.Load<Mesh>("meshes/wing")!;
            Assert.Equal(3, m.VertexCount);
            Assert.Equal(new Vector3(0, 2, 0.5f), m.Positions[2]);
            Assert.Equal(new[] { 0, 1, 2 }, m.Indices.ToArray());
            // Colours are stored as bytes and divided by 255 on loading, which is why a tolerance
            // of five decimals is used.
            Assert.Equal(64f / 255f, m.Colors[0].r, 5);
            Assert.Equal(128f / 255f, m.Colors[2].a, 5);
            // A faulty mesh loads as null with an error in the log, so callers never receive one
            // that is half filled.
            Assert.Null(Resources.Load<Mesh>("meshes/bad"));
            Assert.True(log.Contains("bad.json: \"indices[2]\" expected a vertex index 0..2", LogLevel.Error));
            Assert.Null(Resources.Load<Mesh>("meshes/short"));
            Assert.True(log.Contains("short.json: \"colors\" expected r, g, b, a for each of 3 vertices", LogLevel.Error));
            Assert.Null(Resources.Load<Mesh>("meshes/broken"));
            Assert.True(log.Contains("broken.json", LogLevel.Error));
        }
        finally
        {
            RenderAssets.Root = old;
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void MaterialFilesLoadTheirValuesAndNameBadFields()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"sandrift-mat-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(folder, "materials"));
        // Starts with a line comment, which the reader has to accept, and holds one text value
        // where a number is due. Only that value is lost; the rest of the material still loads.
        File.WriteAllText(Path.Combine(folder, "materials", "glow.json"), """
            // the rider's glow
            {
              "shader": "Sandrift/Additive",
              "queue": 3100,
              "color": "#FF800080",
              "floats": { "_GlowScale": 2.5, "_Broken": "high" },
              "vectors": { "_Direction": [1, 0] },
              "textureScale": { "_MainTex": [2, 3] },
              "keywords": ["FANCY_ON"]
            }
            """);
        var old = RenderAssets.Root;
        RenderAssets.Root = folder;
        try
        {
            var m = Resources.Load<Material>("materials/glow")!;
            Assert.Equal("Sandrift/Additive", m.shader.name);
            Assert.Equal(3100, m.renderQueue);
            // The colour reads as red, green, blue, alpha: FF gives 1 for red and the closing 80
            // is 128 of 255 for alpha.
            Assert.Equal(1f, m.color.r);
            Assert.Equal(128f / 255f, m.color.a, 4);
            Assert.Equal(2.5f, m.GetFloat("_GlowScale"));
            // The file gives two numbers; the missing ones are filled with zero.
            Assert.Equal(new Vector4(1, 0, 0, 0), m.GetVector("_Direction"));
            Assert.Equal(new Vector2(2, 3), m.mainTextureScale);
            Assert.True(m.IsKeywordEnabled("FANCY_ON"));
            Assert.True(log.Contains("\"floats._Broken\" should be a number", LogLevel.Error));
            // A second load returns the same instance, so a change made to a loaded material is
            // seen by everyone who loaded it.
            Assert.Same(m, Resources.Load<Material>("materials/glow"));
        }
        finally
        {
            RenderAssets.Root = old;
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void AWidthCurveShapesTheRibbon()
    {
        MakeCamera(new Vector3(0, 0, -10), orthographic: true);
        var line = new GameObject("Scarf").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0) });
        // The curve rises from 0 to 2 along the line, and the multiplier halves it, so the widths
        // at the three points are 0, 0.5 and 1.
        line.widthCurve = Sandrift.Engine.Curves.Curve.Linear(0f, 0f, 1f, 2f);
        line.widthMultiplier = 0.5f;
        host.Step();
        var g = RenderPipeline.GetList(0).geometry;
        // Each point yields two vertices, so 0, 2 and 4 lie along one edge. The line runs at y =
        // 0, which makes their y half the width: 0, 0.25 and 0.5.
        Assert.Equal(0f, g.positions[0].Y, 5);
        Assert.Equal(0.25f, g.positions[2].Y, 5);
        Assert.Equal(0.5f, g.positions[4].Y, 5);
    }
}
