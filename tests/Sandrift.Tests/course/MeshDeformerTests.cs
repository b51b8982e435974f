/*
 * Tests how a mesh ripples after an impact and returns to its rest shape, and how a collider is
 * switched on again when its object is reused. Deformer builds an object around a Strip mesh,
 * AddDeformingForce starts the ripple, and host.Run steps frames until vertices are compared with
 * a copy of originalVertices. Vertex distances from the impact are chosen by hand, so changing
 * Strip's layout changes the expected values.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Course;

public class MeshDeformerTests : FlowFixture
{
    /// <summary>A row of vertices along +x at y 1 (x = 0 … count − 1), in quads, so every vertex points away from the origin.</summary>
    public static Mesh Strip(int count)
    {
        var mesh = new Mesh { name = "Strip" };
        var v = new Vector3[count * 2];
        // Even indices form the lower row and odd ones the upper: vertex 2i is (i, 1) and 2i + 1
        // is (i, 2). Index 4 is therefore (2, 1), and index 9 is (4, 2).
        for (int i = 0; i < count; i++) { v[2 * i] = new Vector3(i, 1f, 0f); v[2 * i + 1] = new Vector3(i, 2f, 0f); }
        var t = new List<int>();
        // A quad needs the next column as well, so the loop stops one short: 4 columns give 3
        // quads. The first quad is triangles 0, 1, 2 and 1, 3, 2.
        for (int i = 0; i + 1 < count; i++) t.AddRange(new[] { 2 * i, 2 * i + 1, 2 * i + 2, 2 * i + 1, 2 * i + 3, 2 * i + 2 });
        mesh.SetVertices(v, v.Length);
        mesh.SetTriangles(t);
        return mesh;
    }

    static MeshDeformer Deformer(Mesh? rest, Action<MeshDeformer>? settings = null, bool moving = false)
    {
        var go = new GameObject("Balloon");
        // The object stays off until its fields are set, so the deformer is first enabled with its
        // mesh, sound and test settings in place.
        go.SetActive(false);
        go.AddComponent<MeshFilter>().sharedMesh = rest;
        // Without moveWhenHidden the moving point would wait for a camera to come near, and there
        // is none here.
        if (moving) go.AddComponent<MovingGrindPoint>().moveWhenHidden = true;
        var d = go.AddComponent<MeshDeformer>();
        d.mf = go.GetComponent<MeshFilter>();
        d.originalMesh = rest;
        d.onDeformSound = "balloon_boing";
        settings?.Invoke(d);
        go.SetActive(true);
        return d;
    }

    static Vector3 Vertex(MeshDeformer d, int i) => d.mf!.mesh.Positions[i];

    [Fact]
    public void An_impact_pushes_nearby_vertices_out_along_their_rest_position_and_they_settle()
    {
        new GameObject("AudioManager").AddComponent<AudioManager>();
        var d = Deformer(Strip(10), moving: true);
        // The rest positions are copied, so later comparisons do not depend on an array the
        // deformer holds.
        var rest = d.originalVertices!.ToArray();
        d.AddDeformingForce(new Vector3(0f, 1f, 0f), 1250f);
        Assert.True(d.deforming);
        Assert.Equal(-2f, d.movingGrindPoint!.targetImpactDisplacement);
        Assert.Equal(1, audio.Count("PostEvent", "balloon_boing"));

        host.Run(37); // t ≈ 0.5, the ripple's peak
        // Vertex 0 at the impact: 0.1 × its own position, full strength; vertex 2 (x 2, y 1) at √4 + 0 = 2: the falloff edge, no push.
        var v0 = Vertex(d, 0);
        Assert.Equal(rest[0] * 1.1f, v0, new VectorTolerance(0.01f));
        Assert.Equal(rest[4], Vertex(d, 4));
        Assert.Equal(rest[9], Vertex(d, 9)); // far off: untouched
        var mid = Vertex(d, 2); // (1, 1): distance 1 of 2, half strength with the straight falloff
        // At half strength the push is about 0.05 × (1, 1), a length of 0.07. The looser bound of
        // 0.02 leaves room for the ripple not being exactly at its peak.
        Assert.True((mid - rest[2]).Length() > 0.02f);

        host.Run(60);
        Assert.False(d.deforming);
        for (int i = 0; i < rest.Length; i++) Assert.True((Vertex(d, i) - rest[i]).Length() < 0.02f, "settled");
    }

    [Theory]
    [InlineData(2f, 2f, true)]      // exactly at the falloff: moved by 1 − impactCurve(1), here 0.5
    [InlineData(2.01f, 2f, false)]  // a hair beyond: untouched
    public void The_falloff_is_inclusive(float distance, float falloff, bool moved)
    {
        var d = Deformer(Strip(4), s =>
        {
            s.rippleFalloff = falloff;
            // A constant curve keeps half the push at the very edge. With a falloff that fades to
            // nothing there, a vertex at distance 2 would stay put whether or not the limit is
            // inclusive.
            s.impactCurve = Sandrift.Engine.Curves.Curve.Constant(0f, 1f, 0.5f);
        });
        var rest = d.originalVertices![0];
        // The impact lies straight below vertex 0, so the offset's length is exactly the distance
        // under test.
        d.AddDeformingForce(rest + new Vector3(0f, -distance, 0f), 1250f);
        host.Run(37);
        Assert.Equal(moved, (Vertex(d, 0) - rest).Length() > 0.01f);
    }

    [Fact]
    public void A_second_impact_during_a_ripple_does_nothing_and_static_vertices_never_move()
    {
        // Vertex 0 is 1 away from the impact at the origin, nearer than vertex 2, so only its
        // place in staticIndexes can hold it still.
        var d = Deformer(Strip(4), s => s.staticIndexes = new List<int> { 0 }, moving: true);
        var rest = d.originalVertices!.ToArray();
        d.AddDeformingForce(Vector3.Zero, 1250f);
        host.Run(5);
        d.AddDeformingForce(Vector3.Zero, 1250f);
        Assert.InRange(d.movingGrindPoint!.targetImpactDisplacement, -2f, -1.8f); // one dip, returning (two would be near −4)
        host.Run(30);
        Assert.Equal(rest[0], Vertex(d, 0));
        Assert.NotEqual(rest[2], Vertex(d, 2)); // its neighbour, √2 away, moves
    }

    [Fact]
    public void Reusing_an_object_whose_ripple_was_cut_short_shows_the_rest_mesh_and_ripples_again()
    {
        var d = Deformer(Strip(4));
        var rest = d.originalVertices!.ToArray();
        d.AddDeformingForce(Vector3.Zero, 1250f);
        host.Run(20);
        Assert.NotEqual(rest[0], Vertex(d, 0));
        // Switching off after 20 frames leaves the mesh bent. Enabling again must restore the
        // vertices and clear deforming, or the next impact would be ignored as a second one.
        d.gameObject.SetActive(false);
        d.gameObject.SetActive(true);
        Assert.False(d.deforming);
        Assert.Equal(rest, d.mf!.mesh.Positions.ToArray());
        d.AddDeformingForce(Vector3.Zero, 1250f);
        Assert.True(d.deforming);
    }

    [Fact]
    public void Without_a_rest_mesh_it_logs_once_and_ignores_impacts()
    {
        var d = Deformer(null, moving: true);
        Assert.True(log.Contains("No mesh found on MeshFilter!", LogLevel.Error));
        // The impact has to be dropped before any side effect: no dip on the moving point and no
        // sound.
        d.AddDeformingForce(Vector3.Zero, 1250f);
        Assert.False(d.deforming);
        Assert.Equal(0f, d.movingGrindPoint!.targetImpactDisplacement);
        Assert.Equal(0, audio.Count("PostEvent", "balloon_boing"));
    }

    [Fact]
    public void A_ripple_frame_allocates_nothing_once_the_mesh_is_sized()
    {
        var d = Deformer(Strip(200));
        d.AddDeformingForce(Vector3.Zero, 1250f);
        // The first frames may size buffers, so they run before the count starts. The counter
        // covers this thread alone, which is the one that steps the frames.
        host.Run(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards the measurement: if the ripple had ended, the zero would describe idle frames.
        Assert.True(d.deforming);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Renable_collider_turns_a_switched_off_collider_back_on_at_reuse(bool offBefore)
    {
        var go = new GameObject("Crate");
        var box = go.AddComponent<BoxCollider2D>();
        go.AddComponent<RenableCollider>();
        // The collider's state is set before the object goes off, so the assertion shows what
        // enabling does to it.
        box.enabled = !offBefore;
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(box.enabled);
    }
}

/// <summary>Vector equality within a distance.</summary>
public sealed class VectorTolerance : IEqualityComparer<Vector3>
{
    readonly float tolerance;
    public VectorTolerance(float tolerance) => this.tolerance = tolerance;
    public bool Equals(Vector3 a, Vector3 b) => (a - b).Length() <= tolerance;
    /// <summary>
    /// Equality within a distance has no matching hash buckets, so one constant keeps the rule that
    /// equal vectors hash alike.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
