/*
 * Steps frames with a three-point line and a CopyLine that feeds a MeshFilter, and checks that
 * each step replaces the mesh, releases the old one, and leaves it alone once the line is null.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Rendering;

public class CopyLineTests : StartupFixture
{
    [Fact]
    public void EachFrameTheFilterGetsAFreshMeshOfTheLineAndTheOldOneIsReleased()
    {
        var go = new GameObject("Line");
        var line = go.AddComponent<LineRenderer>();
        line.positionCount = 3;
        line.SetPosition(0, new Vector3(0f, 0f, 0f));
        line.SetPosition(1, new Vector3(1f, 0f, 0f));
        line.SetPosition(2, new Vector3(2f, 1f, 0f));
        var filter = new GameObject("Mesh").AddComponent<MeshFilter>();
        var copy = go.AddComponent<CopyLine>();
        copy.line = line;
        copy.mf = filter;

        host.Step();
        var first = filter.sharedMesh!;
        // Each point gives two vertices, 3 × 2 = 6, and the two segments give 2 × 2 × 3 = 12
        // indices.
        Assert.Equal(6, first.VertexCount);
        Assert.Equal(12, first.IndexCount); // two triangles a segment
        host.Step();
        Assert.NotSame(first, filter.sharedMesh);
        // The variable still holds the object, which reads as false once destroyed.
        Assert.False(first);
        Assert.Equal(6, filter.sharedMesh!.VertexCount);

        copy.line = null; // nothing to copy: the last mesh stays
        var kept = filter.sharedMesh;
        host.Step();
        Assert.Same(kept, filter.sharedMesh);
    }
}
