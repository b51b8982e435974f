/*
 * Checks how VertexColorGlobal works out a colour for each mesh vertex by its type, applies
 * dimming, and writes the result to the mesh. The tests take a four-vertex quad from LightingRig,
 * set its fields, and recolour it through a property such as color or alphaDim, through
 * UpdateVertexColors, or by stepping the host. They then compare the colours held by the mesh.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;
using Type = Sandrift.Rendering.VertexColorGlobal.ColorType;

namespace Sandrift.Tests.Rendering;

public class VertexColorGlobalTests : StartupFixture
{
    static readonly Color Red = new(1f, 0f, 0f, 1f), Blue = new(0f, 0f, 1f, 0.5f);

    static VertexColorGlobal Quad(Type type) => LightingRig.Quad("Quad", new GameObject("Parent").transform, type);

    /// <summary>
    /// Needs a mesh, so a recolouring or GetMesh has to come first. ToArray takes a snapshot that
    /// later recolouring does not alter.
    /// </summary>
    static Color[] Uploaded(VertexColorGlobal v) => v.thisMesh!.Colors.ToArray();

    [Fact]
    public void A_new_component_colours_clear_and_missing_mesh_colours_read_as_white()
    {
        var v = Quad(Type.PerVertex);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), v.color);

        v.UpdateVertexColors();

        Assert.Equal(Enumerable.Repeat(Color.White, 4), Uploaded(v));
    }

    [Theory]
    [InlineData(Type.Solid, false)]
    [InlineData(Type.PerVertex, true)]
    [InlineData(Type.VertexGroups, true)]
    public void The_single_colour_reaches_every_vertex(Type type, bool setAllToGlobal)
    {
        var v = Quad(type);
        // With this set the single colour wins over the per-vertex colours and the groups; the
        // blue group on vertex 0 would show otherwise.
        v.setAllToGlobal = setAllToGlobal;
        v.vertexColorGroups = new[] { new VertexColorGlobal.VertexColorGroup { color = Blue, vertices = new[] { 0 } } };

        v.color = Red;

        Assert.Equal(Enumerable.Repeat(Red, 4), Uploaded(v));
    }

    [Fact]
    public void Groups_colour_their_vertices_in_order_the_later_winning_and_past_the_mesh_ignored()
    {
        var v = Quad(Type.VertexGroups);
        v.vertexColorGroups = new[]
        {
            new VertexColorGlobal.VertexColorGroup { color = Red, vertices = new[] { 0, 1, 9 } },
            new VertexColorGlobal.VertexColorGroup { color = Blue, vertices = new[] { 1, -2 } },
        };

        // White is the ground that the groups paint over. Vertex 1 turns red and then blue,
        // vertices 2 and 3 stay white, and 9 and -2 lie outside the four vertices.
        v.color = Color.White;

        Assert.Equal(new[] { Red, Blue, Color.White, Color.White }, Uploaded(v));
    }

    [Fact]
    public void A_gradient_runs_from_the_bottom_of_the_bounds_to_the_top()
    {
        var v = Quad(Type.Gradient);
        v.bottomColor = Red;
        v.topColor = Blue;

        v.UpdateVertexColors();

        Assert.Equal(new[] { Red, Red, Blue, Blue }, Uploaded(v));
    }

    [Fact]
    public void Per_vertex_colours_stay_and_are_dimmed_again_at_every_recolouring()
    {
        var v = Quad(Type.PerVertex);
        // Fills vertexColors from the mesh, so that there is an entry 2 to write to.
        v.GetMesh();
        v.vertexColors[2] = Red;

        v.alphaDim = 0.5f;
        // The dimming works on the kept colours, so setting an equal value still counts: alpha
        // goes from 1 to 0.5 and then to 0.25, while red stays 1.
        v.alphaDim = 0.5f;

        Assert.Equal(0.25f, Uploaded(v)[2].a, 5);
        Assert.Equal(1f, Uploaded(v)[2].r);
    }

    [Theory]
    [InlineData("Sandrift/Glow", 0.4f)]        // premultiplied: the added light dims with the cover
    [InlineData("Sandrift/Sprite", 0.8f)]      // straight alpha: only the alpha dims
    public void Dimming_a_premultiplied_flare_dims_its_light_too(string shader, float red)
    {
        var v = Quad(Type.Solid);
        v.gameObject.AddComponent<MeshRenderer>().sharedMaterial = new Material(shader);
        v.color = new Color(0.8f, 0.6f, 0.4f, 0.5f);
        v.alphaDim = 0.5f;
        // Both shaders give alpha 0.5 * 0.5 = 0.25. With the glow shader red falls as well, 0.8 *
        // 0.5 = 0.4.
        Assert.Equal(0.25f, Uploaded(v)[0].a, 5);
        Assert.Equal(red, Uploaded(v)[0].r, 5);
    }

    [Fact]
    public void Emissive_meshes_upload_alpha_zero_and_alpha_writes_only_the_alpha()
    {
        var v = Quad(Type.Solid);
        v.color = Red;
        v.alpha = 0.25f;
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), Uploaded(v)[0]);

        v.isEmmissive = true;
        v.UpdateVertexColors();
        Assert.All(Uploaded(v), c => Assert.Equal(0f, c.a));
    }

    [Fact]
    public void With_create_instance_a_private_copy_is_coloured_and_the_shared_mesh_kept()
    {
        var v = Quad(Type.Solid);
        var shared = v.GetComponent<MeshFilter>()!.sharedMesh!;
        v.createInstance = true;
        host.Step();

        v.color = Red;

        Assert.NotSame(shared, v.thisMesh);
        // Colour written to the shared mesh would reach other users of it, so it must still have
        // none.
        Assert.False(shared.HasColors);
        Assert.Equal(Red, Uploaded(v)[0]);
    }

    [Fact]
    public void A_colour_written_straight_into_the_field_is_uploaded_on_the_next_frame_only_when_it_changed()
    {
        var v = Quad(Type.Solid);
        host.Step();
        v.GetMesh();
        // Writing the field passes by the property and its recolouring; the component has to
        // notice the difference during the frame.
        v.globalColor = Red;
        host.Step();
        Assert.Equal(Red, Uploaded(v)[0]);

        // The version rises when the channel is written, so an equal number after another frame
        // means that no colours were sent.
        int version = v.thisMesh!.ChannelVersion(Mesh.Channel.Colors);
        host.Step();
        Assert.Equal(version, v.thisMesh.ChannelVersion(Mesh.Channel.Colors));
    }
}
