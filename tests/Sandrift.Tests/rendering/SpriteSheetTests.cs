using System.Numerics;
using Sandrift.Engine;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;
using Quad = Sandrift.Rendering.Sprite;

namespace Sandrift.Tests.Rendering;

/// <summary>Sprite sheets and the sprite instances on them.</summary>
public class SpriteSheetTests : StartupFixture
{
    readonly SpriteController sheet;

    public SpriteSheetTests()
    {
        host.Run(1); // in play: instances bind to sheets
        var manager = new GameObject("SpriteManager");
        manager.SetActive(false);
        var sheetObj = new GameObject("Sheet");
        sheetObj.transform.SetParent(manager.transform, false);
        sheet = sheetObj.AddComponent<SpriteController>();
        sheet.allocBlockSize = 1;
        manager.AddComponent<SpriteManager>().sheets = new SpriteController?[] { sheet };
        manager.SetActive(true);
    }

    Quad Add(string name = "Client", float x = 0f)
    {
        var client = new GameObject(name);
        client.transform.Position = new Vector3(x, 0f, 0f);
        return sheet.AddSprite(client, 2f, 1f, new Vector2(0.25f, 0.5f), new Vector2(0.25f, 0.5f), Vector3.Zero, false, 0f);
    }

    int[] Order()
    {
        var o = new int[sheet.spriteDrawOrder.Count];
        for (int i = 0; i < o.Length; i++) o[i] = sheet.spriteDrawOrder[i].index;
        return o;
    }

    [Fact]
    public void With_a_block_of_one_every_add_grows_by_exactly_one_quad_and_a_freed_quad_is_reused()
    {
        var a = Add();
        Assert.Equal(1, sheet.Count);
        var b = Add();
        var c = Add();
        Assert.Equal(3, sheet.Count);
        Assert.Equal(new[] { 0, 1, 2 }, new[] { a.index, b.index, c.index });
        Assert.Equal(12, sheet.vertices.Length);
        Assert.Equal(18, sheet.triIndices.Length);
        sheet.RemoveSprite(b);
        Assert.Same(b, Add());
        Assert.Equal(3, sheet.Count);
        Assert.Null(sheet.GetSprite(3));
    }

    [Fact]
    public void A_quad_lies_in_its_plane_about_its_client_with_the_uv_table_and_winding()
    {
        var q = Add("Client", 10f);
        // Top left, bottom left, bottom right, top right of a 2 x 1 quad centred on x = 10.
        Assert.Equal(new Vector3(9f, 0.5f, 0f), sheet.vertices[0]);
        Assert.Equal(new Vector3(9f, -0.5f, 0f), sheet.vertices[1]);
        Assert.Equal(new Vector3(11f, -0.5f, 0f), sheet.vertices[2]);
        Assert.Equal(new Vector3(11f, 0.5f, 0f), sheet.vertices[3]);
        Assert.Equal(new Vector2(0.25f, 1f), sheet.UVs[0]);
        Assert.Equal(new Vector2(0.5f, 0.5f), sheet.UVs[2]);
        Assert.Equal(new[] { 0, 3, 1, 3, 2, 1 }, sheet.triIndices);
        // Of the slot's first three corners, top left, top right, bottom left: the normal faces the camera.
        Assert.Equal(new Vector3(0f, 0f, -1f), sheet.CalculateNormal(q));
        Assert.Equal(sheet.CalculateNormal(q), sheet.normals[0]);
    }

    [Theory]
    [InlineData(0f, 0.25f, 0.5f)]
    [InlineData(0.5f, 0.375f, 0.375f)] // collapsed to the centre
    public void Bleed_crop_moves_the_uv_corners_inwards_even_for_a_mirrored_width(float crop, float left, float right)
    {
        var q = sheet.AddSprite(new GameObject("C"), 1f, 1f, new Vector2(0.25f, 0f), new Vector2(0.25f, 1f), Vector3.Zero, false, crop);
        Assert.Equal(left, sheet.UVs[q.uv1].X, 5);
        Assert.Equal(right, sheet.UVs[q.uv3].X, 5);
        var m = sheet.AddSprite(new GameObject("M"), 1f, 1f, new Vector2(0.5f, 0f), new Vector2(-0.25f, 1f), Vector3.Zero, false, crop);
        Assert.Equal(right, sheet.UVs[m.uv1].X, 5);
        Assert.Equal(left, sheet.UVs[m.uv3].X, 5);
    }

    [Fact]
    public void A_hidden_quad_collapses_to_the_origin_keeps_its_slot_and_comes_back_where_its_client_is()
    {
        var a = Add("A", 5f);
        Add("B");
        a.hidden = true;
        Assert.All(sheet.vertices[..4], v => Assert.Equal(Vector3.Zero, v));
        Assert.Equal(new[] { 0, 1 }, Order());
        Assert.DoesNotContain(a, sheet.activeBlocks);
        a.hidden = false;
        Assert.Equal(new Vector3(4f, 0.5f, 0f), sheet.vertices[0]);
        Assert.Contains(a, sheet.activeBlocks);
    }

    [Fact]
    public void Draw_order_moves_rewrite_the_index_slots()
    {
        var a = Add();
        var b = Add();
        var c = Add();
        sheet.MoveToFront(a);
        Assert.Equal(new[] { 1, 2, 0 }, Order());
        sheet.MoveToFront(a);
        Assert.Equal(new[] { 1, 2, 0 }, Order());
        Assert.Equal(0, sheet.triIndices[12]); // the last slot draws quad 0
        sheet.MoveToBack(a);
        Assert.Equal(new[] { 0, 1, 2 }, Order());
        sheet.MoveInfrontOf(a, c);
        Assert.Equal(new[] { 1, 2, 0 }, Order());
        sheet.MoveInfrontOf(c, b); // b is already earlier: nothing
        Assert.Equal(new[] { 1, 2, 0 }, Order());
        sheet.MoveInfrontOf(b, b);
        Assert.Equal(new[] { 1, 2, 0 }, Order());
        // Quads made by a grow take the slots after all existing ones.
        Add();
        Assert.Equal(new[] { 1, 2, 0, 3 }, Order());
    }

    [Fact]
    public void The_upload_sends_what_changed_and_resends_the_mesh_after_an_order_change()
    {
        Add();
        sheet.Upload();
        Assert.False(sheet.vertCountChanged || sheet.vertsChanged || sheet.uvsChanged || sheet.colorsChanged);
        Assert.Equal(4, sheet.mesh!.VertexCount);
        Assert.Equal(6, sheet.mesh.IndexCount);
        var q = sheet.sprites[0];
        q.SetColor(Color.Red);
        Assert.True(sheet.colorsChanged);
        sheet.Upload();
        Assert.Equal(Color.Red, sheet.mesh.Colors[3]);
    }

    static SpriteInstance Instance(bool active = true, Action<SpriteInstance>? setUp = null)
    {
        var go = new GameObject("Part");
        go.SetActive(false);
        var si = go.AddComponent<SpriteInstance>();
        si.planeSize = new Vector2(1f, 1f);
        si.frameGrid = new Vector2(4f, 2f);
        si.UvDimensions = new Vector2(0.25f, 0.5f);
        setUp?.Invoke(si);
        if (active) go.SetActive(true);
        si.Init();
        return si;
    }

    [Theory]
    [InlineData(0, 0f, 0.5f)]
    [InlineData(3, 0.75f, 0.5f)]
    [InlineData(4, 0f, 0f)]
    [InlineData(-1, 0.75f, 0f)] // the last frame
    [InlineData(8, 0f, 0.5f)]   // past the end: the first
    public void Frames_run_left_to_right_from_the_top_row(int frame, float u, float v)
    {
        var si = Instance();
        si.SetFrame(frame, Vector2.Zero);
        Assert.Equal(new Vector2(u, v), si.thisSprite!.lowerLeftUV);
    }

    [Fact]
    public void A_mirrored_sprite_has_a_negative_uv_width_based_at_the_frame_s_right_edge()
    {
        var si = Instance(setUp: s => s.reverseSprite = true);
        Assert.Equal(-0.25f, si.thisSprite!.uvDimensions.X);
        Assert.Equal(0.25f, si.thisSprite.lowerLeftUV.X);
        si.SetDirection(false);
        Assert.Equal(0.25f, si.thisSprite.uvDimensions.X);
        Assert.Equal(0f, si.thisSprite.lowerLeftUV.X);
    }

    [Fact]
    public void Setting_the_shown_frame_again_changes_nothing()
    {
        var si = Instance();
        si.SetFrame(2, Vector2.Zero);
        sheet.Upload();
        si.SetFrame(2, Vector2.Zero);
        Assert.False(sheet.uvsChanged);
    }

    [Fact]
    public void An_object_that_starts_inactive_gets_a_hidden_quad_shown_on_its_first_enable()
    {
        var si = Instance(active: false);
        Assert.True(si.thisSprite!.hidden);
        si.gameObject.SetActive(true);
        Assert.False(si.thisSprite.hidden);
        si.gameObject.SetActive(false);
        Assert.True(si.thisSprite.hidden);
    }

    [Fact]
    public void A_turn_alone_does_not_re_place_the_quad()
    {
        var si = Instance();
        si.UpdateTransform();
        var before = sheet.vertices[si.thisSprite!.mv1];
        si.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        si.UpdateTransform();
        Assert.Equal(before, sheet.vertices[si.thisSprite.mv1]);
        si.transform.Position = new Vector3(1f, 0f, 0f);
        si.UpdateTransform();
        Assert.NotEqual(before, sheet.vertices[si.thisSprite.mv1]);
    }

    [Fact]
    public void Front_then_back_on_creation_ends_at_the_back()
    {
        Add();
        var si = Instance(setUp: s => { s.sendToFront = true; s.sendToBack = true; });
        Assert.Same(si.thisSprite, sheet.spriteDrawOrder[0]);
    }

    [Fact]
    public void An_alpha_set_between_two_equal_colours_stays()
    {
        var si = Instance();
        var c = new Color(1f, 0f, 0f, 1f);
        si.SetColor(c);
        si.SetAlpha(0.5f);
        si.SetColor(c);
        Assert.Equal(0.5f, si.colorTint.a);
        Assert.Equal(0.5f, sheet.colors[si.thisSprite!.cv1].a);
    }
}
