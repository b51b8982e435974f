/*
 * Checks the mesh as a store of vertex channels and indices: its buffers are reused across
 * rebuilds, version numbers tell which channel changed, and bad input is refused without harming
 * what is there. Vertices have to be set before the other channels and the triangles, since both
 * are checked against the current vertex count. The last test covers MeshFilter, which gives its
 * owner a private copy of a shared mesh.
 */
using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Rendering;

public class MeshTests : RenderFixture
{
    /// <summary>
    /// Builds n points one unit apart in x with y alternating between 0 and 1, so bounds are easy
    /// to predict: n = 4 gives (0,0), (1,1), (2,0), (3,1) when x0 is 0.
    /// </summary>
    static Vector3[] Column(int n, float x0 = 0f)
    {
        var v = new Vector3[n];
        for (int i = 0; i < n; i++) v[i] = new Vector3(x0 + i, i % 2, 0f);
        return v;
    }

    [Fact]
    public void RewritingInPlaceKeepsTheBuffersAndBumpsTheVersion()
    {
        var mesh = new Mesh();
        var big = Column(40);
        mesh.SetVertices(big, 40);
        mesh.SetTriangles(new int[] { 0, 1, 2, 2, 1, 3 }, 6);
        var positions = mesh.PositionBuffer;
        var indices = mesh.IndexBuffer;
        int version = mesh.Version;

        // A smaller rebuild from a caller buffer with a count: the same arrays are reused.
        mesh.Clear();
        // Only the first 30 of the 64 points count. They run from x = 10 to 10 + 29 = 39, which
        // the bounds below confirm; taking the whole array would give 73.
        mesh.SetVertices(Column(64, 10f), 30);
        mesh.SetTriangles(new int[] { 0, 1, 2 }, 3);

        Assert.Same(positions, mesh.PositionBuffer);
        Assert.Same(indices, mesh.IndexBuffer);
        Assert.Equal(30, mesh.VertexCount);
        Assert.Equal(new Vector3(10f, 0f, 0f), mesh.Positions[0]);
        Assert.True(mesh.Version > version);
        Assert.Equal(new Vector3(10f, 0f, 0f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(39f, 1f, 0f), mesh.Bounds.Max);
    }

    [Fact]
    public void A_mesh_with_room_reserved_fills_from_lists_up_to_it_without_allocating_and_grows_past_it()
    {
        var mesh = new Mesh();
        // Room for 100 vertices and 300 indices, just what the lists below hold. The lists are
        // built before the first reading, so their own memory is not counted.
        mesh.Reserve(100, 300);
        var verts = new List<Vector3>(Column(100));
        var uvs = new List<Vector2>(new Vector2[100]);
        var colours = new List<Color>(Enumerable.Repeat(Color.White, 100));
        var tris = new List<int>(Enumerable.Range(0, 300).Select(i => i % 100));
        long before = GC.GetAllocatedBytesForCurrentThread();
        mesh.Clear();
        mesh.SetVertices(verts);
        mesh.SetUVs(0, uvs);
        mesh.SetColors(colours);
        mesh.SetTriangles(tris);
        mesh.RecalculateNormals();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100, mesh.VertexCount);

        // One vertex beyond the reserved room: the mesh must grow here instead of failing, and
        // this part is no longer measured.
        verts.Add(Vector3.One);
        mesh.SetVertices(verts);
        Assert.Equal(101, mesh.VertexCount);
    }

    [Fact]
    public void EachChannelRecordsWhenItLastChanged()
    {
        var mesh = new Mesh();
        mesh.SetVertices(Column(4), 4);
        mesh.SetTriangles(new[] { 0, 1, 2 }, 3);
        int positions = mesh.ChannelVersion(Mesh.Channel.Positions);
        int indices = mesh.ChannelVersion(Mesh.Channel.Indices);
        // Colours take the new mesh version while positions and indices keep their older numbers,
        // so a reader can tell that only colours need refreshing.
        mesh.SetColors(new[] { Color.Red, Color.Red, Color.Red, Color.Red }, 4);
        Assert.Equal(positions, mesh.ChannelVersion(Mesh.Channel.Positions));
        Assert.Equal(indices, mesh.ChannelVersion(Mesh.Channel.Indices));
        Assert.Equal(mesh.Version, mesh.ChannelVersion(Mesh.Channel.Colors));
        mesh.Clear();
        // Clearing counts as a change to positions and indices alike.
        Assert.Equal(mesh.Version, mesh.ChannelVersion(Mesh.Channel.Positions));
        Assert.Equal(mesh.Version, mesh.ChannelVersion(Mesh.Channel.Indices));
    }

    /// <summary>
    /// The cases are a count that leaves a triangle incomplete, an index past the last vertex, and
    /// a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "not a multiple of 3")]
    [InlineData(new[] { 0, 1, 9 }, "outside the 3 vertices")]
    [InlineData(new[] { 0, -1, 2 }, "outside the 3 vertices")]
    public void BadTrianglesAreRefusedWithALogLine(int[] triangles, string message)
    {
        var mesh = new Mesh { name = "Chunk" };
        mesh.SetVertices(Column(3), 3);
        // Valid triangles go in first, so that a refused call can be seen to leave them untouched.
        mesh.SetTriangles(new[] { 0, 1, 2 }, 3);
        mesh.SetTriangles(triangles, triangles.Length);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Indices.ToArray());
        Assert.True(log.Contains("[Mesh] Chunk", LogLevel.Error));
        Assert.True(log.Contains(message));
    }

    [Fact]
    public void ChannelsOfTheWrongLengthAreIgnoredAndAVertexCountChangeDropsThem()
    {
        var mesh = new Mesh();
        mesh.SetVertices(Column(4), 4);
        // Three colours for four vertices are ignored. Four are accepted, and then dropped once
        // the vertex count becomes six, because they no longer match.
        mesh.SetColors(new Color[3], 3);
        Assert.False(mesh.HasColors);
        mesh.SetColors(new[] { Color.Red, Color.Red, Color.Red, Color.Red }, 4);
        Assert.True(mesh.HasColors);
        mesh.SetVertices(Column(6), 6);
        Assert.False(mesh.HasColors);
    }

    [Fact]
    public void NormalsOfAClockwiseFaceTurnTowardTheCamera()
    {
        var mesh = new Mesh();
        // The edges from the first vertex are (0,1,0) and (1,1,0); their cross product is
        // (0,0,-1), pointing at a camera placed on negative z.
        mesh.SetVertices(new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0) }, 3);
        mesh.SetTriangles(new[] { 0, 1, 2 }, 3);
        mesh.RecalculateNormals();
        foreach (var n in mesh.Normals.ToArray()) Assert.Equal(new Vector3(0, 0, -1), n);
    }

    [Fact]
    public void AFilterCopiesTheSharedMeshOnceAndLeavesTheOriginalAlone()
    {
        var shared = new Mesh();
        shared.SetVertices(Column(3), 3);
        var a = new GameObject("A").AddComponent<MeshFilter>();
        var b = new GameObject("B").AddComponent<MeshFilter>();
        a.sharedMesh = shared;
        b.sharedMesh = shared;
        // The first read of mesh makes the copy and later reads return it, so moving its points to
        // x = 5 leaves the shared mesh at 0.
        var own = a.mesh;
        own.SetVertices(Column(3, 5f), 3);
        Assert.Same(own, a.mesh);
        Assert.NotSame(shared, own);
        Assert.Same(shared, b.sharedMesh);
        Assert.Equal(0f, shared.Positions[0].X);
    }
}
