/*
 * Feeds presses, drags, touches and key codes to the UI input components and checks what they fire
 * or where they move. Some tests call a handler or send a message directly; others install a
 * ScriptedInput and let the host's frames carry it through UICamera to the object under the
 * pointer. Callbacks add to counters or lists, which are compared with the expected calls. Host
 * steps last 0.02 s, which the timing cases depend on. Static state such as the link opener, the
 * screen density and the time scale is put back after use.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Input;
using Sandrift.Engine.UI;
using Sandrift.Tests.Startup;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>Buttons that fire on press, on any tap or on a hold; controller directions; forwarding.</summary>
public class InputWidgetTests : StartupFixture
{

    [Theory]
    [InlineData(false, false, 10)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 0)]
    public void A_tap_anywhere_button_fires_every_held_frame_or_on_the_down_only_and_never_during_a_transition(bool downOnly, bool transition, int expected)
    {
        var gui = GuiSpawn.Gui(Array.Empty<GuiScreenPrefab>());
        host.Step();
        // An entry in this list is what counts as a running transition; the object itself needs no
        // behaviour.
        if (transition) gui.currentTransitions.Add(new GameObject("Screen sliding in"));
        var go = new GameObject("Continue");
        // Kept inactive until its fields are set, because being switched on with
        // primaryJoystickSelection makes it the hovered object, as the check below confirms.
        go.SetActive(false);
        go.AddComponent<UIBoxCollider>();
        var click = go.AddComponent<GUIOnClick>();
        click.primaryJoystickSelection = true;
        click.onDownOnly = downOnly;
        int fired = 0;
        click.onClick.AddListener(() => fired++);
        go.SetActive(true);
        Assert.Equal(go, UICamera.hoveredObject);

        // The finger rests far from the button for ten frames.
        new ScriptedInput().MouseMove(0, new Vector2(3f, 3f)).MouseDown(1).MouseUp(11).Install();
        // Down at frame 1 and up at frame 11 make ten held frames: ten calls normally, one with
        // onDownOnly, none during a transition. The frames after the release show that nothing
        // fires late.
        host.Run(14);

        Assert.Equal(expected, fired);
    }

    [Theory]
    [InlineData(GUIOnClick.Type.OnClick, 1)]
    [InlineData(GUIOnClick.Type.OnPress, 2)]
    public void A_press_button_fires_on_press_and_release_and_a_click_button_on_the_click(GUIOnClick.Type type, int expected)
    {
        var click = new GameObject("Button").AddComponent<GUIOnClick>();
        click.type = type;
        int fired = 0;
        click.onClick.AddListener(() => fired++);
        // Both kinds receive the same three messages. The press kind counts the press and the
        // release and ignores the click, which gives 2; the click kind counts only the last, which
        // gives 1.
        click.gameObject.SendMessage("OnPress", true);
        click.gameObject.SendMessage("OnPress", false);
        click.gameObject.SendMessage("OnClick");
        Assert.Equal(expected, fired);
    }

    /// <summary>
    /// Half a second separates the two outcomes. At 0.3 s the release counts as a click and no hold
    /// has fired. At 0.6 s the press is 0.1 s past the limit, five or six steps of 0.02 s, and the
    /// release no longer clicks.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1, 0, 0)]
    [InlineData(0.6f, 0, 5, 6)]
    public void A_hold_button_clicks_on_a_short_press_and_holds_every_step_after_half_a_second(float seconds, int clicks, int minHolds, int maxHolds)
    {
        var hold = new GameObject("Hold").AddComponent<GUIOnClickHold>();
        int clicked = 0, held = 0;
        hold.onClick.AddListener(() => clicked++);
        hold.onHold.AddListener(() => held++);
        host.Step();
        hold.OnPress(true);
        host.RunSeconds(seconds);
        hold.OnPress(false);
        // These steps after the release would reveal holds that go on firing.
        host.Run(10);
        Assert.Equal(clicks, clicked);
        Assert.InRange(held, minHolds, maxHolds);
    }

    /// <summary>
    /// The last case is a code that matches none of the four directions, so no listener runs and
    /// the joined text is empty.
    /// </summary>
    [Theory]
    [InlineData(UICamera.KeyUp, "up")]
    [InlineData(UICamera.KeyDown, "down")]
    [InlineData(UICamera.KeyRight, "right")]
    [InlineData(UICamera.KeyLeft, "left")]
    [InlineData(13, "")]
    public void Each_arrow_key_code_runs_its_own_direction(int key, string expected)
    {
        var nav = new GameObject("Focus").AddComponent<GuiNavigationEvent>();
        var ran = new List<string>();
        nav.onUp.AddListener(() => ran.Add("up"));
        nav.onDown.AddListener(() => ran.Add("down"));
        nav.onRight.AddListener(() => ran.Add("right"));
        nav.onLeft.AddListener(() => ran.Add("left"));
        nav.gameObject.SendMessage("OnNavigate", key);
        Assert.Equal(expected, string.Join(",", ran));
    }

    /// <summary>
    /// Notes each notification with the name of the object that got it, so a test can tell who
    /// heard what and in which order.
    /// </summary>
    sealed class Ear : ScriptBehaviour
    {
        /// <summary>
        /// Shared by all ears and kept between tests, so a test must clear it first.
        /// </summary>
        public static readonly List<string> heard = new();
        void Hear(string what) => heard.Add(gameObject.name + "." + what);
        public void OnClick() => Hear("OnClick");
        public void OnMouseOver() => Hear("OnMouseOver");
        public void OnMouseOut() => Hear("OnMouseOut");
        public void OnHover(bool on) => Hear("OnHover:" + on);
        public void OnPress(bool on) => Hear("OnPress:" + on);
        public void OnSelect(bool on) => Hear("OnSelect:" + on);
        public void OnRelease() => Hear("OnRelease");
        public void OnDoubleClick() => Hear("OnDoubleClick");
    }

    [Theory]
    [InlineData("OnClick", null, "OnClick")]
    [InlineData("OnMouseOver", null, "OnMouseOver")]
    [InlineData("OnMouseOut", null, "OnMouseOut")]
    [InlineData("OnHover", true, "OnHover:True")]
    [InlineData("OnHover", false, "OnHover:False")]
    [InlineData("OnPress", true, "OnPress:True")]
    [InlineData("OnSelect", false, "OnSelect:False")]
    [InlineData("OnRelease", null, "OnRelease")]
    [InlineData("OnDoubleClick", null, "OnDoubleClick")]
    public void A_forwarding_object_passes_each_notification_to_everything_below_it_once(string message, object? argument, string heard)
    {
        Ear.heard.Clear();
        var button = new GameObject("Button");
        button.AddComponent<BroadcastUIEvents>();
        var picture = new GameObject("Picture");
        picture.transform.SetParent(button.transform, false);
        picture.AddComponent<Ear>();
        var glow = new GameObject("Glow");
        glow.transform.SetParent(picture.transform, false);
        glow.AddComponent<Ear>();
        // A child without any receiver: forwarding to it must neither fail nor add an entry.
        var bare = new GameObject("Bare");
        bare.transform.SetParent(button.transform, false);

        button.SendMessage(message, argument);

        // Comparing the whole list also fixes the order, parent before child, and would catch a
        // notification delivered twice.
        Assert.Equal(new[] { "Picture." + heard, "Glow." + heard }, Ear.heard);
    }

    [Fact]
    public void A_hover_tween_plays_from_its_start_only_while_hovered()
    {
        var go = new GameObject("Item");
        var tween = go.AddComponent<TweenScale>();
        tween.enabled = false;
        var hover = go.AddComponent<GuiTweenOnHover>();
        hover.targetTween = tween;
        hover.OnHover(true);
        Assert.True(tween.enabled);
        // A factor of 0 shows that the tween begins at its start.
        Assert.Equal(0f, tween.tweenFactor);
        hover.OnHover(false);
        Assert.False(tween.enabled);
        hover.OnHover(true);
        // Hiding the item sends no hover-out, so the tween has to be stopped by the item being
        // disabled.
        go.SetActive(false);
        Assert.False(tween.enabled);
    }
}

/// <summary>The vertical sliding toggle: sticky ends, sliding to the nearer end, on and off.</summary>
public class SlidingToggleTests : StartupFixture
{
    /// <summary>
    /// The knob rests at Y 2, the off end, and trackSize 1 puts the on end at Y 3. The object stays
    /// inactive until its fields are set, so that it starts with the right track and end.
    /// </summary>
    GuiSlidingToggle Toggle(bool onAtStart)
    {
        var go = new GameObject("Knob");
        go.SetActive(false);
        go.transform.LocalPosition = new Vector3(5f, 2f, 0f);
        var t = go.AddComponent<GuiSlidingToggle>();
        t.trackSize = 1f;
        t.onAtStart = onAtStart;
        t.restriction = UIDragDropItem.Restriction.Vertical;
        go.SetActive(true);
        host.Step();
        return t;
    }

    /// <summary>
    /// The sideways 0.4 must have no effect under the vertical restriction; X stays at 5.
    /// </summary>
    void Drag(GuiSlidingToggle t, float dy)
    {
        t.OnDrag(new Vector2(0.4f, dy));
        host.Step();
    }

    [Fact]
    public void Dragged_past_the_top_it_stays_there_until_the_finger_has_come_back_as_far()
    {
        var t = Toggle(onAtStart: true);
        Assert.Equal(3f, t.transform.LocalPosition.Y);
        t.OnDragStart();
        // Movement past an end goes into clampBuffer with its sign turned: 0.3 up stores -0.3.
        // Coming back 0.2 leaves -0.1, and 0.1 more empties it, with the knob still at 3. Only
        // then does the next 0.15 move it, to 2.85.
        Drag(t, 0.3f);
        Assert.Equal(3f, t.transform.LocalPosition.Y, 4);
        Drag(t, -0.2f);
        Assert.Equal(3f, t.transform.LocalPosition.Y, 4);
        Assert.Equal(-0.1f, t.clampBuffer, 4);
        Drag(t, -0.1f);
        Assert.Equal(3f, t.transform.LocalPosition.Y, 4);
        Drag(t, -0.15f);
        Assert.Equal(2.85f, t.transform.LocalPosition.Y, 4);
        Assert.Equal(5f, t.transform.LocalPosition.X);
        Assert.True(t.wasDragged);
    }

    [Fact]
    public void Dragged_below_the_bottom_the_overshoot_counts_the_other_way()
    {
        var t = Toggle(onAtStart: false);
        t.OnDragStart();
        // At the bottom the buffer is positive: 0.4 down stores 0.4. Of the 0.5 that follows, 0.4
        // empties it and 0.1 moves the knob to 2.1.
        Drag(t, -0.4f);
        Assert.Equal(2f, t.transform.LocalPosition.Y, 4);
        Assert.Equal(0.4f, t.clampBuffer, 4);
        Drag(t, 0.5f);
        Assert.Equal(2.1f, t.transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// The ends are one unit apart, so the middle lies 0.5 up: 0.6 goes on to the top and 0.4 falls
    /// back to the bottom.
    /// </summary>
    [Theory]
    [InlineData(0.6f, true, 3f)]
    [InlineData(0.4f, false, 2f)]
    public void Let_go_it_slides_to_the_nearer_end_in_real_time(float dragUp, bool on, float endY)
    {
        var t = Toggle(onAtStart: false);
        t.OnDragStart();
        Drag(t, dragUp);
        t.OnDragEnd();
        Assert.True(t.tweening);
        // With scaled time stopped, only real time can finish the slide. It is still running after
        // 0.25 s and over by 0.55 s.
        Sandrift.Engine.Time.TimeScale = 0f;
        host.RunSeconds(0.25f);
        Assert.True(t.tweening);
        host.RunSeconds(0.3f);
        Sandrift.Engine.Time.TimeScale = 1f;
        Assert.False(t.tweening);
        Assert.Equal(endY, t.transform.LocalPosition.Y, 4);
        Assert.Equal(on, t.IsOn());
        Assert.Equal(on ? 1f : 0f, t.GetNormalizedPosition(), 4);
    }

    [Fact]
    public void A_tap_on_the_track_sends_it_to_the_other_end()
    {
        var t = Toggle(onAtStart: true);
        t.OnBackgroundClicked();
        // The wait outlasts the slide, so the state is read with the knob at rest and the second
        // tap starts from there.
        host.RunSeconds(0.6f);
        Assert.False(t.IsOn());
        t.OnBackgroundClicked();
        host.RunSeconds(0.6f);
        Assert.True(t.IsOn());
    }
}

/// <summary>The spring menu: a finger opens it, slides onto an item and chooses it by lifting there.</summary>
public class SpringMenuTests : StartupFixture
{
    UIRoot root = null!;

    /// <summary>
    /// Opens the menu on the press and not on the click, so that the same finger can slide on to an
    /// item before it lifts.
    /// </summary>
    sealed class Opener : ScriptBehaviour
    {
        /// <summary>
        /// Null until Build has made the menu, which comes after the opener.
        /// </summary>
        public GuiSpringMenu? menu;
        public void OnPress(bool pressed)
        {
            if (pressed && menu) menu!.OpenMenu();
        }
    }

    (GuiSpringMenu menu, List<string> chosen) Build()
    {
        var go = new GameObject("UI Root");
        root = go.AddComponent<UIRoot>();
        go.AddComponent<UICamera>();
        var panel = UITools.AddPanel(root.transform, "Panel", 0);
        // The opener sits 200 below the items, and the items are 300 apart. With boxes of 200 by
        // 120 none of them overlap, so each point used in the tests meets one box at most.
        var opener = Box<UISprite>(panel.transform, "Open", new Vector2(0f, -200f)).gameObject.AddComponent<Opener>();
        var menu = new GameObject("Menu").AddComponent<GuiSpringMenu>();
        menu.transform.SetParent(panel.transform, false);
        opener.menu = menu;
        var chosen = new List<string>();
        foreach (var (name, x) in new[] { ("Ride", -150f), ("Shop", 150f) })
        {
            var item = Box<UISprite>(menu.transform, name, new Vector2(x, 0f));
            item.gameObject.AddComponent<UIButton>();
            var b = item.gameObject.AddComponent<GuiSpringMenuButton>();
            // The loop gives each pass its own name variable, so each callback adds the name of
            // its own item.
            b.onClick.AddListener(() => chosen.Add(name));
        }
        return (menu, chosen);
    }

    /// <summary>
    /// The collider is sized here by hand, after it has been added, so that it matches the widget
    /// before the first frame looks for hits.
    /// </summary>
    static UIWidget Box<T>(Transform parent, string name, Vector2 at) where T : UIWidget, new()
    {
        var w = UITools.AddWidget<T>(parent, name, at, 200, 120);
        w.gameObject.AddComponent<UIBoxCollider>();
        w.autoResizeBoxCollider = true;
        w.ResizeCollider();
        return w;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lifting_the_finger_on_an_item_chooses_it_and_closes_the_menu(bool touch)
    {
        var (menu, chosen) = Build();
        var open = root.UIToScreen(new Vector3(0f, -200f, 0f));
        var shop = root.UIToScreen(new Vector3(150f, 0f, 0f));
        var via = root.UIToScreen(new Vector3(-150f, 0f, 0f));
        var input = new ScriptedInput();
        // The first number is the frame. In the touch calls the second is the finger's id, which
        // must stay the same from down to up for it to be one gesture.
        if (touch) input.TouchDown(1, 7, open).TouchMove(3, 7, via).TouchMove(5, 7, shop).TouchUp(7, 7);
        else input.MouseMove(0, open).MouseDown(1).MouseMove(3, via).MouseMove(5, shop).MouseUp(7);
        input.Install();

        // These steps take in the press and the slide over Ride, but not the lift at frame 7.
        // Passing over an item must choose nothing; the next four steps bring the move to Shop and
        // the lift.
        host.Run(5);
        Assert.True(menu.menuOpen);
        Assert.Empty(chosen);
        host.Run(4);

        Assert.Equal(new[] { "Shop" }, chosen);
        Assert.False(menu.menuOpen);
    }

    [Fact]
    public void Lifting_the_finger_off_every_item_closes_the_menu_and_chooses_nothing()
    {
        var (menu, chosen) = Build();
        var open = root.UIToScreen(new Vector3(0f, -200f, 0f));
        // The finger ends 250 above the centre, clear of the items, whose boxes are only 120 high.
        new ScriptedInput().TouchDown(1, 7, open).TouchMove(3, 7, root.UIToScreen(new Vector3(0f, 250f, 0f))).TouchUp(5, 7).Install();
        host.Run(8);
        Assert.Empty(chosen);
        Assert.False(menu.menuOpen);
    }

    [Fact]
    public void The_menu_stays_open_while_a_blocking_transition_runs()
    {
        var gui = GuiSpawn.Gui(Array.Empty<GuiScreenPrefab>());
        var (menu, _) = Build();
        menu.OpenMenu();
        gui.currentTransitions.Add(new GameObject("Sliding"));
        // With an entry in the list this call leaves the menu open; once the list is empty, the
        // same call closes it.
        menu.CloseMenu();
        Assert.True(menu.menuOpen);
        gui.currentTransitions.Clear();
        menu.CloseMenu();
        Assert.False(menu.menuOpen);
    }
}

/// <summary>Links opened from labels, density-scaled drag thresholds and the hold arrow.</summary>
public class LinkAndArrowTests : StartupFixture
{
    readonly List<string> opened = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the opener that was in
    /// place before the test's own replaced it.
    /// </summary>
    readonly Action<string>? before = LinkOpener.opener;

    /// <summary>
    /// Collects addresses in a list, so that no test opens a real link.
    /// </summary>
    public LinkAndArrowTests() => LinkOpener.opener = opened.Add;

    public override void Dispose()
    {
        LinkOpener.opener = before;
        base.Dispose();
    }

    [Theory]
    [InlineData("[url=https://example.org/rules]Rules[/url]", "https://example.org/rules")]
    [InlineData("[url=#]Coming soon[/url]", null)]
    [InlineData("[url=file:///etc/passwd]Rules[/url]", null)]
    [InlineData("Plain words", null)]
    public void A_click_opens_the_link_under_the_touch_unless_it_is_the_placeholder_or_unsafe(string text, string? expected)
    {
        var go = new GameObject("UI Root");
        var root = go.AddComponent<UIRoot>();
        var panel = UITools.AddPanel(root.transform, "Panel", 0);
        var label = UITools.AddWidget<UILabel>(panel.transform, "Credits", Vector2.Zero, 400, 60);
        label.supportEncoding = true;
        UIFontLibrary.Load();
        label.font = UIFontLibrary.Get("English");
        label.alignment = UILabelAlignment.Center;
        label.fontSize = 40;
        label.text = text;
        // The text has to be laid out before the click, which looks for the link at a position
        // within it.
        label.ProcessText();
        var link = label.gameObject.AddComponent<OpenURL>();
        link.targetLabel = label;
        // The middle of the label, where the centred text lies, so the touch falls on the link
        // when there is one.
        UICamera.lastTouchPosition = root.UIToScreen(Vector3.Zero);

        link.OnClick();

        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, opened);
    }

    [Fact]
    public void A_social_handle_goes_into_the_link_escaped()
    {
        new GameObject("Link").AddComponent<OpenURL>().OpenTwitterURLScheme("sand&drift?x=1");
        // Unescaped, the & and the ? would be read as parts of the link itself. As &, ? and = they
        // become %26, %3F and %3D.
        Assert.All(opened, u => Assert.Contains("sand%26drift%3Fx%3D1", u));
        // Assert.All passes on an empty list, so the count is needed to show that links were
        // opened at all.
        Assert.Equal(2, opened.Count);
    }

    /// <summary>
    /// Both thresholds come to 40 at 160 dpi and grow in proportion: 320 / 160 * 40 = 80 and 96 /
    /// 160 * 40 = 24.
    /// </summary>
    [Theory]
    [InlineData(160f, 40f, 40f)]
    [InlineData(320f, 80f, 80f)]
    [InlineData(96f, 24f, 24f)]
    public void Drag_and_tap_thresholds_scale_with_the_screen_density(float dpi, float drag, float tap)
    {
        // The density is static, so it is put back even when a check fails.
        float old = Screen.Dpi;
        Screen.Dpi = dpi;
        try
        {
            var go = new GameObject("UI Camera");
            var cam = go.AddComponent<UICamera>();
            go.AddComponent<CustomDragThreshold>();
            host.Step();
            Assert.Equal(drag, cam.touchDragThreshold, 3);
            Assert.Equal(tap, cam.touchClickThreshold, 3);
        }
        finally { Screen.Dpi = old; }
    }

    [Fact]
    public void The_hold_arrow_slides_out_while_held_and_back_once_let_go_and_fully_out()
    {
        var go = new GameObject("Arrow");
        go.transform.LocalPosition = new Vector3(10f, 0f, 0f);
        var sprite = go.AddComponent<UISprite>();
        var arrow = go.AddComponent<HoldArrow>();
        arrow.offset = new Vector2(0f, 40f);
        arrow.time = 0.4f;
        host.Step();
        // The arrow learns of the release from this touch's isDown, not from a message: the test
        // never sends OnPress(false). The touch must therefore be current when the press arrives.
        UICamera.currentTouch = UICamera.mouse;
        UICamera.mouse.isDown = true;
        arrow.OnPress(true);
        host.Run(10);
        // Half way in time, ease-out-cubic: seven eighths of the way out.
        Assert.Equal(35f, go.transform.LocalPosition.Y, 3);
        Assert.Equal(0.875f, sprite.color.a, 3);
        // A short press still slides all the way out before it goes back.
        UICamera.mouse.isDown = false;
        // Ten more steps complete the 0.4 s outward slide, and about two go on the way back. Each
        // is worth 0.02 / 0.4 = 0.05, so progress is near 0.9.
        host.Run(12);
        Assert.False(arrow.held);
        Assert.InRange(arrow.progress, 0.85f, 0.95f);
        // Longer than the 0.36 s or so still needed, so the arrow is back exactly where it
        // started.
        host.RunSeconds(0.5f);
        Assert.False(arrow.held);
        Assert.Equal(0f, arrow.progress);
        Assert.Equal(new Vector3(10f, 0f, 0f), go.transform.LocalPosition);
    }
}
