/*
 * Checks how a sprite sheet keeps its quads in flat vertex, UV, colour and index arrays, and how
 * sprite instances drive those quads. The constructor puts the host in play and then builds sheet
 * 0 with a block of one, so a test starts with a single free quad. Quads come either straight from
 * the sheet through Add or through a component built by Instance. The tests then read the sheet's
 * arrays, or call Upload first where the mesh or the change flags matter. Order and Letters turn
 * the draw list into something short to compare, with the back of the drawing first.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;
using Quad = Sandrift.Rendering.Sprite;

namespace Sandrift.Tests.Rendering;

/// <summary>Sprite sheets and the sprite instances on them.</summary>
public class SpriteSheetTests : StartupFixture
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so quads and draw order do not
    /// carry over from one test to the next.
    /// </summary>
    readonly SpriteController sheet;

    public SpriteSheetTests()
    {
        host.Run(1); // in play: instances bind to sheets
        sheet = NewSheet(1);
    }

    /// <summary>A sprite manager holding one sheet (number 0) that wakes with <paramref name="block"/> quads a grow.</summary>
    internal static SpriteController NewSheet(int block)
    {
        var manager = new GameObject("SpriteManager");
        // Kept off while it is put together: the sheet makes its first quads on waking, so the
        // block size and the manager's list must be set before that.
        manager.SetActive(false);
        var sheetObj = new GameObject("Sheet");
        sheetObj.transform.SetParent(manager.transform, false);
        var made = sheetObj.AddComponent<SpriteController>();
        made.allocBlockSize = block;
        // The place in this array is the number an instance asks for with sheetNumber, here 0.
        manager.AddComponent<SpriteManager>().sheets = new SpriteController?[] { made };
        manager.SetActive(true);
        return made;
    }

    /// <summary>
    /// Makes a quad 2 wide and 1 high centred on a new client at x. Its UV rectangle starts at
    /// (0.25, 0.5) and is 0.25 by 0.5, so it covers u 0.25 to 0.5 and v 0.5 to 1; the bleed crop is
    /// 0.
    /// </summary>
    Quad Add(string name = "Client", float x = 0f)
    {
        var client = new GameObject(name);
        client.transform.Position = new Vector3(x, 0f, 0f);
        return sheet.AddSprite(client, 2f, 1f, new Vector2(0.25f, 0.5f), new Vector2(0.25f, 0.5f), Vector3.Zero, false, 0f);
    }

    /// <summary>
    /// Copies the quad indices out of the draw list. The first entry is drawn first and so lies at
    /// the back, the last lies in front.
    /// </summary>
    int[] Order()
    {
        var o = new int[sheet.spriteDrawOrder.Count];
        for (int i = 0; i < o.Length; i++) o[i] = sheet.spriteDrawOrder[i].index;
        return o;
    }

    [Fact]
    public void With_a_block_of_one_every_add_grows_by_exactly_one_quad_and_a_freed_quad_is_reused()
    {
        // Takes the quad made at wake-up, so the count stays 1. The next two adds find nothing
        // free and grow the sheet by one each.
        var a = Add();
        Assert.Equal(1, sheet.Count);
        var b = Add();
        var c = Add();
        Assert.Equal(3, sheet.Count);
        Assert.Equal(new[] { 0, 1, 2 }, new[] { a.index, b.index, c.index });
        // A quad owns 4 vertices and 6 indices: 3 quads give 12 and 18.
        Assert.Equal(12, sheet.vertices.Length);
        Assert.Equal(18, sheet.triIndices.Length);
        sheet.RemoveSprite(b);
        // The freed quad comes back as the same object, so a reference kept after RemoveSprite may
        // come to stand for another client's quad.
        Assert.Same(b, Add());
        Assert.Equal(3, sheet.Count);
        // Valid indices are 0 to 2 here; one past the end gives null and does not throw.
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
        // Corner 0 is the top left, so its v is 0.5 + 0.5 = 1. Corner 2 is the bottom right, with
        // u 0.25 + 0.25 = 0.5 and the lower v of 0.5.
        Assert.Equal(new Vector2(0.25f, 1f), sheet.UVs[0]);
        Assert.Equal(new Vector2(0.5f, 0.5f), sheet.UVs[2]);
        // The two triangles share the edge from top right to bottom left and wind the same way,
        // clockwise with x to the right and y up.
        Assert.Equal(new[] { 0, 3, 1, 3, 2, 1 }, sheet.triIndices);
        // Of the slot's first three corners, top left, top right, bottom left: the normal faces the camera.
        Assert.Equal(new Vector3(0f, 0f, -1f), sheet.CalculateNormal(q));
        Assert.Equal(sheet.CalculateNormal(q), sheet.normals[0]);
    }

    /// <summary>
    /// The crop is a share of the UV width taken off both sides. With 0.5 of a width of 0.25 the
    /// corners move by 0.125, so 0.25 and 0.5 meet at 0.375. A mirrored quad starts at 0.5 with a
    /// width of -0.25, so its corners must move in the opposite directions to go inwards as well.
    /// </summary>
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
        // The first four vertices belong to quad 0. Putting them all on one point leaves triangles
        // without area, so nothing shows although the indices still name them.
        Assert.All(sheet.vertices[..4], v => Assert.Equal(Vector3.Zero, v));
        Assert.Equal(new[] { 0, 1 }, Order());
        Assert.DoesNotContain(a, sheet.activeBlocks);
        a.hidden = false;
        // Placed anew from the client at x = 5: half the width of 2 to the left gives 4.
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
        // Slot 2 starts at index 2 * 6 = 12, and the first corner of quad 0 is vertex 0.
        Assert.Equal(0, sheet.triIndices[12]); // the last slot draws quad 0
        sheet.MoveToBack(a);
        Assert.Equal(new[] { 0, 1, 2 }, Order());
        // Puts a directly after c in the list, so that it is drawn over c.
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
        // Upload clears the flags, so afterwards they tell what has changed since the last upload.
        Assert.False(sheet.vertCountChanged || sheet.vertsChanged || sheet.uvsChanged || sheet.colorsChanged);
        Assert.Equal(4, sheet.mesh!.VertexCount);
        Assert.Equal(6, sheet.mesh.IndexCount);
        var q = sheet.sprites[0];
        q.SetColor(Color.Red);
        Assert.True(sheet.colorsChanged);
        sheet.Upload();
        Assert.Equal(Color.Red, sheet.mesh.Colors[3]);
    }

    /// <summary>
    /// Builds an instance on a grid of 4 by 2 frames, one frame being 0.25 by 0.5 of the texture.
    /// The object stays off until the fields are set, and setUp runs after the defaults so that it
    /// can override them. Init runs here even when the object is left inactive.
    /// </summary>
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

    /// <summary>
    /// The column gives u and the row counts down from the top. Frame 3 is column 3, row 0: u = 3 *
    /// 0.25 = 0.75, v = 1 - 0.5 = 0.5. Frame 4 starts the second row at v = 0, and -1 stands for
    /// frame 7, column 3 of that row.
    /// </summary>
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
        // Frame 0 spans u 0 to 0.25. Mirrored, it starts at 0.25 and runs back by 0.25; turning
        // the mirroring off puts the base at 0 again.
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
        // Clears the flag raised by the first SetFrame; without this the check below could not
        // tell whether the second call changed anything.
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
        // A turn of one radian would move the corner if the quad were placed again, so an equal
        // corner shows that UpdateTransform does not react to rotation alone.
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
        // With both flags set the move to the back comes last, so the new quad ends up before the
        // one added earlier, although a grown quad starts at the end of the list.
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
        // Giving the same colour again does not bring back its alpha of 1: the 0.5 from SetAlpha
        // holds in the tint and in the sheet's vertex colours.
        si.SetColor(c);
        Assert.Equal(0.5f, si.colorTint.a);
        Assert.Equal(0.5f, sheet.colors[si.thisSprite!.cv1].a);
    }

    /// <summary>
    /// Writes the draw order as letters, quad 0 as A: the order 1, 2, 0 reads "BCA".
    /// </summary>
    string Letters()
    {
        var o = Order();
        var c = new char[o.Length];
        for (int i = 0; i < o.Length; i++) c[i] = (char)('A' + o[i]);
        return new string(c);
    }

    /// <summary>
    /// The operations are split at "; " and run in turn on ABCDE. "behind D B" takes D out and puts
    /// it directly before B, giving ADBCE; "infront A C" puts A directly after C, giving BCADE.
    /// </summary>
    [Theory]
    [InlineData("front A; front A", "BCDEA")]
    [InlineData("front E", "ABCDE")]
    [InlineData("back D", "DABCE")]
    [InlineData("infront A C", "BCADE")]
    [InlineData("infront C A", "ABCDE")] // A is already earlier
    [InlineData("infront C C", "ABCDE")]
    [InlineData("behind D B", "ADBCE")]
    [InlineData("behind B D", "ABCDE")] // B is already earlier
    [InlineData("behind B B", "ABCDE")]
    public void Draw_order_on_five_quads(string ops, string expected)
    {
        var q = new Quad[5];
        for (int i = 0; i < 5; i++) q[i] = Add(((char)('A' + i)).ToString());
        sheet.Upload();
        foreach (var op in ops.Split("; "))
        {
            var w = op.Split(' ');
            // Finds the quad by the first letter of word k of the operation, so Q(1) is the one
            // moved and Q(2) the one it is moved against.
            Quad Q(int k) => q[w[k][0] - 'A'];
            switch (w[0])
            {
                case "front": sheet.MoveToFront(Q(1)); break;
                case "back": sheet.MoveToBack(Q(1)); break;
                case "infront": sheet.MoveInfrontOf(Q(1), Q(2)); break;
                case "behind": sheet.MoveBehind(Q(1), Q(2)); break;
            }
        }
        Assert.Equal(expected, Letters());
        // The index buffer follows the list: slot s draws the quad listed at s.
        for (int slot = 0; slot < 5; slot++) Assert.Equal(4 * sheet.spriteDrawOrder[slot].index, sheet.triIndices[6 * slot]);
    }

    [Fact]
    public void Draw_layers_sort_the_quads_and_mark_the_index_buffer()
    {
        var a = Add("A");
        var b = Add("B");
        var c = Add("C");
        sheet.Upload();
        a.SetDrawLayer(2);
        c.SetDrawLayer(-1);
        // Lower layers are drawn first: C at -1, then B on its starting layer, then A at 2. Slot 0
        // therefore starts with vertex 4 * 2 = 8.
        Assert.Equal("CBA", Letters());
        // Upload cleared this flag before the layers were set, so it was the sorting that raised
        // it: a changed order needs the indices sent again although the vertex count is the same.
        Assert.True(sheet.vertCountChanged);
        Assert.Equal(8, sheet.triIndices[0]);
        _ = b;
    }

    [Fact]
    public void The_first_quad_replaces_the_placeholder_and_freed_quads_queue_behind_never_used_ones()
    {
        // The sheet already woke with one quad, so the new block size takes effect at the next
        // grow.
        sheet.allocBlockSize = 3;
        var a = Add("A"); // the wake-up block of one: the placeholder made at wake-up is this quad
        Assert.Equal(1, sheet.Count);
        Assert.Same(sheet.sprites[0], a);
        var b = Add("B"); // grows by three: B takes index 1, indices 2 and 3 stay free
        Assert.Equal(4, sheet.Count);
        sheet.RemoveSprite(a);
        sheet.RemoveSprite(b);
        // First in, first out, behind the two quads never used.
        var order = new[] { Add().index, Add().index, Add().index, Add().index };
        Assert.Equal(new[] { 2, 3, 0, 1 }, order);
        Assert.Equal(4, sheet.Count);
    }

    [Fact]
    public void A_block_size_below_one_grows_by_one()
    {
        // The first add uses the wake-up quad. The second has to grow with a block of 0, which
        // must still make a quad for it to take.
        sheet.allocBlockSize = 0;
        Add();
        Add();
        Assert.Equal(2, sheet.Count);
    }

    [Theory]
    [InlineData(0, 0, 0f, 1f)]
    [InlineData(64, 32, 0.25f, 0.75f)]
    [InlineData(256, 128, 1f, 0f)]
    public void Pixel_positions_count_rows_from_the_top_edge(int x, int y, float u, float v)
    {
        sheet.material = new Material("Sandrift/Sprite") { mainTexture = new Texture2D(256, 128) };
        // A position is flipped, v = 1 - y / 128, so row 32 gives 0.75. PixelSpaceToUVSpace scales
        // without the flip, so 32 rows are 0.25 of the height.
        Assert.Equal(new Vector2(u, v), sheet.PixelCoordToUVCoord(x, y));
        Assert.Equal(new Vector2(x / 256f, y / 128f), sheet.PixelSpaceToUVSpace(x, y));
    }

    [Fact]
    public void A_pixel_rectangle_becomes_the_quads_uv_rectangle()
    {
        sheet.material = new Material("Sandrift/Sprite") { mainTexture = new Texture2D(256, 128) };
        // The pixel position is the lower left corner, with rows counted from the top: v = 1 - 96
        // / 128 = 0.25. The size of 32 by 32 becomes 0.125 by 0.25, which puts the top edge at
        // 0.5.
        var q = sheet.AddSprite(new GameObject("P"), 1f, 1f, 64, 96, 32, 32, false);
        Assert.Equal(new Vector2(0.25f, 0.25f), q.lowerLeftUV);
        Assert.Equal(new Vector2(0.125f, 0.25f), q.uvDimensions);
        Assert.Equal(new Vector2(0.25f, 0.5f), sheet.UVs[q.uv1]);
    }

    [Fact]
    public void Without_a_texture_pixel_rectangles_are_empty_with_one_warning()
    {
        sheet.AddSprite(new GameObject("P"), 1f, 1f, 1, 1, 8, 8, false);
        sheet.AddSprite(new GameObject("Q"), 1f, 1f, 1, 1, 8, 8, false);
        Assert.Equal(Vector2.Zero, sheet.UVs[2]);
        Assert.Equal(1, log.Count("[SpriteController]"));
    }

    [Fact]
    public void A_camera_facing_quad_turns_with_the_camera_not_with_its_object()
    {
        var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        camObj.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var si = Instance(setUp: s => s.alwaysFaceCamera = true);
        si.transform.Position = new Vector3(3f, 1f, 0f);
        // The object's turn and its scale of 5 are there to be ignored: either would move the
        // corner away from the camera-turned offset added to (3, 1, 0).
        si.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        si.transform.LocalScale = new Vector3(5f, 5f, 5f);
        si.UpdateTransform();
        // The top-left corner (−0.5, 0.5, 0) turned a quarter about y: (0, 0.5, 0.5).
        var v = sheet.vertices[si.thisSprite!.mv1];
        Assert.Equal(3f, v.X, 4);
        Assert.Equal(1.5f, v.Y, 4);
        Assert.Equal(0.5f, v.Z, 4);
    }

    [Fact]
    public void A_second_init_and_a_missing_sheet_are_reported_and_take_no_quad()
    {
        var si = Instance();
        // Both numbers are needed: a quad taken from the free ones lowers the first, a grow raises
        // the second.
        int free = sheet.availableBlocks.Count, count = sheet.Count;
        si.Init();
        Assert.Equal((free, count), (sheet.availableBlocks.Count, sheet.Count));
        Assert.True(log.Contains("[SpriteInstance] Part is already set up"));

        // Two instances ask for the same missing sheet, and the message still appears once, so
        // what has been reported is remembered beyond a single instance. The setters must also
        // cope with having no quad.
        for (int i = 0; i < 2; i++)
        {
            var lost = Instance(setUp: s => s.sheetNumber = 7);
            Assert.Null(lost.thisSprite);
            lost.SetAlpha(0.5f);
            lost.MoveToFront();
        }
        Assert.Equal(1, log.Count("No sprite sheet 7"));
    }
}
