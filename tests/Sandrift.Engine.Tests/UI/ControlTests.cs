/*
 * Exercises the UI controls (button, toggle, slider, text input) and the toolkit tweens by
 * building a small widget tree per test and checking the state it ends in. Input comes either from
 * a ScriptedInput, whose frame numbers count from Install, or from direct calls such as OnClick
 * and OnSelect. host.Run(n) then advances n frames, so each assertion depends on the sum of the
 * Run calls since Install. Controls publish themselves through a static current while their
 * listeners run, and the listeners here read that instead of capturing the control. Tween tests
 * mostly bypass the frame loop and call Step with exact times.
 */
using System.Numerics;
using Sandrift.Engine.Input;
using Sandrift.Engine.Tweening;
using Sandrift.Engine.UI;

namespace Sandrift.Engine.Tests.UI;

public class ControlTests : UIFixture
{
    [Fact]
    public void Button_shows_hover_press_and_disabled_colours_and_clicks_only_while_enabled()
    {
        var p = Panel("P", 0);
        var sprite = Widget<UISprite>("Play", p.transform, Vector2.Zero);
        sprite.color = Color.White;
        var button = sprite.gameObject.AddComponent<UIButton>();
        // With no fade time the sprite takes each state's colour at once, so the colours below can
        // be compared exactly.
        button.duration = 0f;
        int clicks = 0;
        button.onClick.AddListener(() => { clicks++; Assert.Same(button, UIButton.current); });
        host.Run(1);
        var at = Px(0f, 0f);
        new ScriptedInput().MouseMove(0, at).MouseDown(2).MouseUp(4).Install();
        // Plays frames 0 and 1, before the button goes down on frame 2. The next two calls play
        // frame 2, then frames 3 and 4, which isolates hover, press and release.
        host.Run(2);
        Assert.Equal((UIButtonState.Hover, button.hover), (button.State, sprite.color));
        host.Run(1);
        Assert.Equal(UIButtonState.Pressed, button.State);
        host.Run(2);
        Assert.Equal((1, UIButtonState.Hover), (clicks, button.State));

        button.isEnabled = false;
        Assert.Equal((UIButtonState.Disabled, button.disabledColor), (button.State, sprite.color));
        Assert.Null(UICamera.Raycast(at)); // its hit box is off
        // Calls the handler directly, past the hit test, to show that the disabled button itself
        // refuses the click and the count stays at 1.
        button.OnClick();
        Assert.Equal(1, clicks);
        button.isEnabled = true;
        // No frame runs before the colour check, so the state must apply at once. White is the
        // colour the sprite had before the button was added.
        button.SetState(UIButtonState.Normal, true);
        Assert.Equal(Color.White, sprite.color);
    }

    [Fact]
    public void Button_colour_fades_over_its_duration_on_the_ui_clock()
    {
        var p = Panel("P", 0);
        var w = Widget<UIWidget>("b", p.transform, Vector2.Zero);
        w.color = Color.White;
        var button = w.gameObject.AddComponent<UIButton>();
        button.duration = 0.2f;
        button.hover = Color.Black;
        host.Run(1);
        // Each frame now advances the fade by 0.1 of its 0.2 seconds, so red goes from 1 (white)
        // to 0.5 after one frame and 0 (black) after two.
        Tween.ManualDeltaTime = 0.1f;
        button.OnHover(true);
        host.Run(1);
        Assert.Equal(0.5f, w.color.r, 2);
        host.Run(1);
        Assert.Equal(0f, w.color.r, 2);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_exactly_one_on()
    {
        var p = Panel("P", 0);
        var toggles = new UIToggle[3];
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var go = Widget<UIWidget>($"t{i}", p.transform, new Vector2(i * 150f, 0f)).gameObject;
            toggles[i] = go.AddComponent<UIToggle>();
            toggles[i].group = 1;
            toggles[i].startsActive = i == 0;
            var t = toggles[i];
            // Logs the toggle being notified together with its new value, so the list shows both
            // who changed and in what order.
            t.onChange.AddListener(() => changes.Add($"{UIToggle.current!.name}={UIToggle.current.value}"));
        }
        host.Run(1);
        // The list holds just two entries afterwards: applying startsActive on the first frame
        // raised no onChange, and the old toggle is told it is off before the new one is told it
        // is on.
        toggles[2].OnClick();
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.value));
        Assert.Equal(new[] { "t0=False", "t2=True" }, changes);
        toggles[2].OnClick(); // the one that is on stays on
        Assert.True(toggles[2].value);
        Assert.Same(toggles[2], UIToggle.GetActiveToggle(1));
    }

    [Fact]
    public void Slider_takes_its_value_from_the_pointer_and_snaps_to_steps()
    {
        var p = Panel("P", 0);
        var back = Widget<UIWidget>("slider", p.transform, Vector2.Zero, 200, 20);
        var slider = back.gameObject.AddComponent<UISlider>();
        var fill = Widget<UISprite>("fill", back.transform, Vector2.Zero, 200, 20, hit: false);
        fill.type = UISpriteType.Filled;
        slider.foregroundWidget = fill;
        float heardValue = -1f;
        slider.onChange.AddListener(() => heardValue = UISlider.current!.value);
        host.Run(1);
        // The slider is 200 wide and centred on 0, so x = -50 gives (-50 + 100) / 200 = 0.25 and x
        // = 50 gives 0.75. The first is read after the press alone, the second after the drag.
        new ScriptedInput().MouseMove(0, Px(-50f, 0f)).MouseDown(1).MouseMove(3, Px(50f, 0f)).MouseUp(4).Install();
        host.Run(2);
        Assert.Equal(0.25f, slider.value, 3);
        host.Run(3);
        Assert.Equal((0.75f, 0.75f), (slider.value, fill.fillAmount));
        Assert.Equal(0.75f, heardValue, 3);
        // Three steps allow 0, 0.5 and 1. The current 0.75 lies midway between two of them and
        // snaps up to 1 as soon as the count is set, without a frame.
        slider.numberOfSteps = 3;
        Assert.Equal(1f, slider.value);
        // With steps set, one key press moves by one step, from 1 to 0.5.
        slider.OnNavigate(UICamera.KeyLeft);
        Assert.Equal(0.5f, slider.value);
    }

    [Fact]
    public void Text_input_takes_focus_types_and_submits()
    {
        var p = Panel("P", 0);
        var labelWidget = Widget<UILabel>("name", p.transform, Vector2.Zero, 200, 40);
        var input = labelWidget.gameObject.AddComponent<UIInput>();
        input.label = labelWidget;
        input.defaultText = "Your name";
        input.characterLimit = 4;
        string? submitted = null;
        input.onSubmit.AddListener(() => submitted = UIInput.current!.value);
        host.Run(1);
        // The label shows the default text while the field has no value and no focus.
        Assert.Equal("Your name", labelWidget.text);
        new ScriptedInput().MouseMove(0, Px(0f, 0f)).MouseDown(1).MouseUp(2)
            .KeyDown(3, Key.LeftShift).KeyDown(3, Key.S).KeyUp(4, Key.S).KeyUp(4, Key.LeftShift)
            .KeyDown(5, Key.A).KeyUp(6, Key.A).KeyDown(7, Key.N).KeyUp(8, Key.N).KeyDown(9, Key.D).KeyUp(10, Key.D).KeyDown(11, Key.Y).KeyUp(12, Key.Y)
            .KeyDown(13, Key.Backspace).KeyUp(14, Key.Backspace)
            .KeyDown(15, Key.DownArrow).KeyUp(16, Key.DownArrow)
            .KeyDown(17, Key.Return).KeyUp(18, Key.Return).Install();
        // Covers frames 0 to 3: the click on frames 1 and 2 gives the focus, and the S with Shift
        // held goes down on frame 3.
        host.Run(4);
        Assert.True(UICamera.inputHasFocus);
        // Stops after frame 15, with the down arrow just pressed and Return still to come on frame
        // 17, so the value is read before the submit.
        host.Run(12);
        Assert.Equal("San", input.value); // "Sand" reached the limit of 4; "y" was refused; Backspace took "d"
        Assert.DoesNotContain(heard, h => h.EndsWith("OnNavigate")); // arrows do not navigate while typing
        host.Run(3);
        Assert.Equal("San", submitted);
        // Submitting also gives up the focus, while the value stays as typed.
        Assert.False(UICamera.inputHasFocus);
    }

    [Fact]
    public void Typed_text_keeps_the_keystroke_order_within_a_frame_and_the_keys_type_nothing_beside_it()
    {
        var p = Panel("P", 0);
        var labelWidget = Widget<UILabel>("mail", p.transform, Vector2.Zero, 200, 40);
        var input = labelWidget.gameObject.AddComponent<UIInput>();
        input.label = labelWidget;
        host.Run(1);
        // "ba@" typed within one frame while the keys B and A read down together (key order would give "ab").
        new ScriptedInput().MouseMove(0, Px(0f, 0f)).MouseDown(1).MouseUp(2)
            .KeyDown(3, Key.B).KeyDown(3, Key.A).Type(3, "ba@\b").KeyUp(4, Key.B).KeyUp(4, Key.A)
            .KeyDown(5, Key.Backspace).KeyUp(6, Key.Backspace).Install();
        host.Run(5);
        // The typed text ends in a backspace character, yet "@" is still there: control characters
        // in the text are ignored, and only the Backspace key on frame 5 deletes.
        Assert.Equal("ba@", input.value);
        host.Run(2);
        Assert.Equal("ba", input.value);
    }

    [Fact]
    public void A_long_value_in_a_clipped_field_shows_its_start_and_while_typing_its_end()
    {
        var p = Panel("P", 0);
        var field = Widget<UISprite>("field", p.transform, Vector2.Zero, 120, 40);
        var input = field.gameObject.AddComponent<UIInput>();
        var clip = Panel("clip", 1, field.transform);
        clip.clipping = UIClipping.HardClip;
        clip.baseClipRegion = new Vector4(0f, 0f, 100f, 40f);
        // Pinned by its left edge to the left edge of the clip, which spans -50 to 50, so an
        // unscrolled text starts at -50.
        var label = Widget<UILabel>("text", clip.transform, new Vector2(-50f, 0f), hit: false);
        label.font = new UIFont("mono", new TextTests.MonoFace());
        label.fontSize = 10;
        label.pivot = UIPivot.Left;
        input.label = label;
        host.Run(1);
        // Local functions, so that every assertion reads the rectangle afresh after the label has
        // moved.
        float Left() => label.WorldRect.X;
        float Right() => label.WorldRect.Z;

        input.value = new string('w', 16); // 160 units in a 100-unit clip
        Assert.Equal(-50f, Left(), 2);
        // The focus moves the label 60 units left: its right edge would lie at -50 + 160 = 110 and
        // has to come to 50, where the end of the text is visible. Two more letters make the shift
        // 80.
        input.OnSelect(true);
        Assert.Equal(50f, Right(), 2);
        input.value += "ww";
        Assert.Equal(50f, Right(), 2);
        input.OnSelect(false);
        Assert.Equal(-50f, Left(), 2);
        // A value that fits stays where it starts, typed or not.
        input.value = "www";
        input.OnSelect(true);
        Assert.Equal(-50f, Left(), 2);
    }

    /// <summary>
    /// Expected alpha after each of the steps 0.25, 0.25, 0.5 and 0.25 of a tween one second long.
    /// The total reaches 1.25, which Once holds at 1, Loop wraps to 0.25 and PingPong reflects to
    /// 0.75.
    /// </summary>
    public static TheoryData<UITweener.Style, float[]> TweenCases => new()
    {
        { UITweener.Style.Once, new[] { 0.25f, 0.5f, 1f, 1f } },
        { UITweener.Style.Loop, new[] { 0.25f, 0.5f, 1f, 0.25f } },
        { UITweener.Style.PingPong, new[] { 0.25f, 0.5f, 1f, 0.75f } },
    };

    [Theory]
    [MemberData(nameof(TweenCases))]
    public void Toolkit_tweens_run_once_loop_or_ping_pong(UITweener.Style style, float[] alphas)
    {
        var p = Panel("P", 0);
        var w = Widget<UIWidget>("w", p.transform, Vector2.Zero, hit: false);
        var t = TweenAlpha.Begin(w.gameObject, 1f, 1f);
        // Running from 0 to 1 in one second makes the alpha equal to the tween's progress.
        t.from = 0f;
        t.style = style;
        int finished = 0;
        t.onFinished.AddListener(() => finished++);
        var seen = new List<float>();
        foreach (var dt in new[] { 0.25f, 0.25f, 0.5f, 0.25f })
        {
            // A Once tween switches itself off at its end, so the fourth round skips the step and
            // records the alpha it was left with.
            if (t.enabled) t.Step(dt);
            seen.Add(MathF.Round(w.color.a, 3));
        }
        Assert.Equal(alphas, seen);
        Assert.Equal(style == UITweener.Style.Once ? 1 : 0, finished);
    }

    [Fact]
    public void Position_scale_width_and_colour_tweens_reach_their_targets()
    {
        var p = Panel("P", 0);
        var w = Widget<UIWidget>("w", p.transform, Vector2.Zero, 100, 10, hit: false);
        var tweens = new UITweener[]
        {
            TweenPosition.Begin(w.gameObject, 0.5f, new Vector3(10f, 20f, 0f)),
            TweenScale.Begin(w.gameObject, 0.5f, new Vector3(2f, 2f, 1f)),
            TweenWidth.Begin(w.gameObject, 0.5f, 300),
            TweenColor.Begin(w.gameObject, 0.5f, Color.Red),
        };
        // Half of the 0.5 seconds: each tween starts from the widget's present value, so the
        // position is halfway to its target and the width is 100 + (300 - 100) / 2 = 200.
        foreach (var t in tweens) t.Step(0.25f);
        Assert.Equal(new Vector3(5f, 10f, 0f), w.transform.LocalPosition);
        Assert.Equal(200, w.width);
        // Brings the time to 0.75 seconds, past the end. The values must stop exactly on their
        // targets, and the tweens must switch themselves off.
        foreach (var t in tweens) t.Step(0.5f);
        Assert.Equal((new Vector3(10f, 20f, 0f), new Vector3(2f, 2f, 1f), 300, Color.Red), (w.transform.LocalPosition, w.transform.LocalScale, w.width, w.color));
        Assert.All(tweens, t => Assert.False(t.enabled));
    }

    [Fact]
    public void Panel_alpha_multiplies_down_the_tree_and_soft_clips_fade_rows_at_the_edge()
    {
        var outer = Panel("Outer", 0);
        outer.alpha = 0.5f;
        var inner = Panel("Inner", 1, outer.transform);
        inner.alpha = 0.5f;
        inner.clipping = UIClipping.SoftClip;
        // Fades over 20 units at the top and bottom only; the sides have no softness.
        inner.clipSoftness = new Vector2(0f, 20f);
        inner.baseClipRegion = new Vector4(0f, 0f, 200f, 200f);
        var inside = Widget<UIWidget>("inside", inner.transform, Vector2.Zero, 50, 10, hit: false);
        var edge = Widget<UIWidget>("edge", inner.transform, new Vector2(0f, 90f), 50, 10, hit: false);
        Assert.Equal(0.25f, inside.FinalAlpha, 4);
        Assert.Equal(1f, inner.SoftFactor(inside.WorldRect));
        // The row's centre at 90 is 10 units inside the edge at 100, and 10 / 20 = 0.5. This and
        // the two values below agree with measuring from the middle of the visible part: 97.5 for
        // the last one gives 2.5 / 20 = 0.125.
        Assert.Equal(0.5f, inner.SoftFactor(edge.WorldRect), 3);
        var tall = Widget<UIWidget>("tall", inner.transform, new Vector2(0f, 100f), 50, 160, hit: false);
        Assert.Equal(1f, inner.SoftFactor(tall.WorldRect), 3);   // half out, centre on the edge: still solid
        var peek = Widget<UIWidget>("peek", inner.transform, new Vector2(0f, 175f), 50, 160, hit: false);
        Assert.Equal(0.125f, inner.SoftFactor(peek.WorldRect), 3);   // 5 units in: its sliver fades
    }

    [Fact]
    public void Activating_an_object_activates_its_switched_off_children_too()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.transform.SetParent(a.transform, false);
        var c = new GameObject("c");
        c.transform.SetParent(b.transform, false);
        // Each object is switched off on its own, children first. Switching on only the root would
        // leave c inactive in the hierarchy, since b and c carry their own off state.
        b.SetActive(false);
        c.SetActive(false);
        a.SetActive(false);
        UITools.SetActive(a, true);
        Assert.True(c.ActiveInHierarchy);
    }
}
