/*
 * Checks the scroll helpers against a view of 400 by 300 units with a soft edge of 4. OffsetToShow
 * is tested as plain arithmetic first; the other tests build a real view through ScrollView, add
 * the helper under test and let the host run frames. Which helper acts depends on the input in
 * use, held in the static UICamera.currentScheme for focus springing and in the InputManager for
 * the self-scrolling page, so each is set before the helper is triggered.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Tests.Startup;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>Scrolling for players without touch: the self-scrolling page, focus springing, the carousel's shrink.</summary>
public class ScrollHelpersTests : StartupFixture
{
    /// <summary>
    /// Left, bottom, right, top. These are the same bounds that ScrollView sets up as a centre and
    /// a size: 400 by 300 around the origin.
    /// </summary>
    static readonly Vector4 Clip = new(-200f, -150f, 200f, 150f);

    [Theory]
    // widget rect, axes (h, v), expected offset: right then top, then left and bottom, softness 4
    [InlineData(-50f, 0f, 226f, 40f, true, true, 30f, 0f)]      // 30 beyond the right edge
    [InlineData(-50f, 0f, 196.04f, 40f, true, true, 0.04f, 0f)] // within 0.05: no spring
    [InlineData(-50f, -176f, 50f, 0f, true, true, 0f, -30f)]     // below the bottom
    [InlineData(-50f, 0f, 226f, 40f, false, true, 0f, 0f)]     // cannot move sideways
    public void The_offset_to_show_a_widget_counts_the_edges_it_passes(float l, float b, float r, float t, bool h, bool v, float ox, float oy)
    {
        // The softness moves each edge inwards: right 200 − 4 = 196, bottom −150 + 4 = −146. A
        // right side at 226 therefore gives 226 − 196 = 30, and a bottom at −176 gives −176 + 146
        // = −30. The tiny 0.04 comes back as it is, not rounded to 0.
        var offset = UICenterOnSelect.OffsetToShow(new Vector4(l, b, r, t), Clip, new Vector2(4f, 4f), h, v);
        Assert.Equal(ox, offset.X, 3);
        Assert.Equal(oy, offset.Y, 3);
    }

    (UIScrollView view, GameObject item) ScrollView()
    {
        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        var viewObj = new GameObject("View");
        viewObj.transform.SetParent(root.transform, false);
        var panel = viewObj.AddComponent<UIPanel>();
        panel.clipping = UIClipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, 400f, 300f);
        panel.clipSoftness = new Vector2(4f, 4f);
        var view = viewObj.AddComponent<UIScrollView>();
        view.movement = UIScrollMovement.Horizontal;
        var item = new GameObject("Item");
        item.transform.SetParent(viewObj.transform, false);
        // With a width of 100 around x = 176 the item spans 126 to 226, so it passes the softened
        // right edge by 30.
        item.transform.LocalPosition = new Vector3(176f, 0f, 0f);
        var w = item.AddComponent<UIWidget>();
        w.width = 100; w.height = 40;
        item.AddComponent<UICenterOnSelect>();
        return (view, item);
    }

    [Fact]
    public void With_a_controller_the_focus_springs_the_view_to_a_widget_past_its_edge()
    {
        var (view, item) = ScrollView();
        host.Run(1);
        // Under touch the player drags the view, so focus must not create a spring at all.
        UICamera.currentScheme = UIControlScheme.Touch;
        item.GetComponent<UICenterOnSelect>()!.OnHover(true);
        Assert.Null(view.gameObject.GetComponent<UISpringPanel>());

        UICamera.currentScheme = UIControlScheme.Controller;
        try
        {
            // The hover flag is false here and the spring still appears; it is the control scheme
            // that decides.
            item.GetComponent<UICenterOnSelect>()!.OnHover(false);
            var spring = view.gameObject.GetComponent<UISpringPanel>()!;
            Assert.Equal(-30f, spring.target.X, 3); // 226 reaches 30 past the softened right edge 196
            // The scheme is static, so the finally block below hands it back as Mouse even when a
            // check fails.
            Assert.Equal(6f, spring.strength);
        }
        finally { UICamera.currentScheme = UIControlScheme.Mouse; }
    }

    [Fact]
    public void A_page_scrolls_itself_once_over_ten_seconds_for_a_controller_only()
    {
        var input = new GameObject("InputManager").AddComponent<InputManager>();
        var (view, _) = ScrollView();
        view.movement = UIScrollMovement.Vertical;
        var tall = new GameObject("Tall");
        tall.transform.SetParent(view.transform, false);
        var w = tall.AddComponent<UIWidget>();
        w.width = 100; w.height = 1000;
        var page = view.gameObject.AddComponent<MenuPage>();
        page.vertScrollView = view;
        var auto = view.gameObject.AddComponent<AutoScrollForNonTouchInput>();
        // Kept off until a frame has run with the tall content in place, because the distance to
        // scroll is worked out on enabling.
        auto.enabled = false;
        host.Run(1);

        input.currentInputType = InputManager.InputType.Touch;
        auto.enabled = true;
        host.Run(50);
        Assert.Equal(0f, auto.alreadyScrolledAmountY);
        // Switching it off and on again makes it look afresh at the input type, which has changed
        // in between.
        auto.enabled = false;

        input.currentInputType = InputManager.InputType.Controller;
        auto.enabled = true;
        // Content 1000 high, view 300: 1000 − 225 to go.
        Assert.Equal(775f, auto.totalAmountToScrollY, 1);
        float startY = view.transform.LocalPosition.Y;
        // The whole 775 is covered within these 520 frames. The 50 after them must add nothing,
        // which shows that the page does not start over.
        host.Run(520);
        Assert.Equal(775f, auto.alreadyScrolledAmountY, 1);
        Assert.Equal(startY + 775f, view.transform.LocalPosition.Y, 1);
        host.Run(50);
        Assert.Equal(startY + 775f, view.transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void Carousel_cards_shrink_toward_the_edges_and_a_view_without_width_is_left_alone()
    {
        var (view, _) = ScrollView();
        var carousel = view.gameObject.AddComponent<ScaleByScroll>();
        carousel.scrollView = view;
        // The half width is 200 and a card there shrinks by 0.2, in proportion to its distance:
        // 100 / 200 × 0.2 = 0.1 gives 0.9. Depth stays at 1.
        var cards = new[] { 0f, 100f, 200f }.Select(x =>
        {
            var c = new GameObject("Card");
            c.transform.SetParent(view.transform, false);
            c.transform.LocalPosition = new Vector3(x, 0f, 0f);
            c.AddComponent<CharacterSelectModule>();
            return c.transform;
        }).ToArray();
        host.Run(2);
        Assert.Equal(Vector3.One, cards[0].LocalScale);
        Assert.Equal(0.9f, cards[1].LocalScale.X, 3);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), cards[2].LocalScale);

        // A zero region leaves no width to divide the distance by. The last card is reset to 1
        // first, so any scaling done by the step would show.
        view.panel!.baseClipRegion = Vector4.Zero;
        cards[2].LocalScale = Vector3.One;
        carousel.Step();
        Assert.Equal(Vector3.One, cards[2].LocalScale);
    }
}
