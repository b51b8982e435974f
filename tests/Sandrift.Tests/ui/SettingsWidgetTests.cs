/*
 * Checks the settings widgets, the widgets coloured with the sky, the fading HUD elements, the
 * overscan factor and the widgets that size or place themselves. Most helpers build their object
 * inactive, fill in its fields and only then switch it on, because these components read their
 * settings when they wake or are enabled. Stored settings pass through Prefs, so a test writes a
 * key before building a widget to act as an earlier session, and reads it afterwards to see what
 * was kept. Blends and fades advance only with the frames the host runs.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Storage;
using Sandrift.Engine.Tweening;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Tests.Progress;
using Sandrift.Tests.Rendering;
using Sandrift.Tests.Startup;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>Settings widgets: what they store, what they show and when they buzz.</summary>
public class SettingsWidgetTests : StartupFixture
{
    /// <summary>
    /// Records each haptic that is played instead of sending it to a device, so tests can count
    /// them.
    /// </summary>
    readonly RecordingHaptics haptics = new();

    public override void Dispose()
    {
        haptics.Dispose();
        base.Dispose();
    }

    /// <summary>A switch over a slider with <paramref name="n"/> labels, built inactive and then shown.</summary>
    static GuiSliderSwitch Switch(int n, int width = 300, string key = "Test.Switch")
    {
        var go = new GameObject("Switch");
        // Inactive until the slider, labels and key are all set. Switching the object on at the
        // end is what places the labels and restores the stored choice.
        go.SetActive(false);
        var s = go.AddComponent<GuiSliderSwitch>();
        s.width = width;
        s.prefKey = key;
        var slider = new GameObject("Slider");
        slider.transform.SetParent(go.transform, false);
        slider.AddComponent<UIWidget>().SetDimensions(width, 40);
        s.slider = slider.AddComponent<UISlider>();
        s.labels = new UILabel[n];
        for (int i = 0; i < n; i++)
        {
            var l = new GameObject("Label " + i);
            l.transform.SetParent(go.transform, false);
            s.labels[i] = l.AddComponent<UILabel>();
        }
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void Three_labels_over_300_sit_at_minus_100_0_and_100_and_the_slider_at_0_6_picks_the_middle()
    {
        var s = Switch(3);
        // The width is cut into equal slots, 300 / 3 = 100, with the labels at their centres
        // around 0. Each label is 80 wide, 20 less than its slot.
        Assert.Equal(new[] { -100f, 0f, 100f }, s.labels.Select(l => l.transform.LocalPosition.X));
        Assert.All(s.labels, l => Assert.Equal(80, l.width));
        Assert.Equal(Color.Black, s.labels[0].color);

        // Three labels lie two steps apart on the slider, so 0.6 × 2 = 1.2 rounds to index 1. That
        // index is stored, its label turns black, the others turn white, and one haptic plays.
        s.ChangeValue(0.6f);

        Assert.Equal(1, s.currentSelection);
        Assert.Equal(1, Prefs.GetInt("Test.Switch", -1));
        Assert.Equal(new[] { Color.White, Color.Black, Color.White }, s.labels.Select(l => l.color));
        Assert.Equal(new[] { HapticPlugin.Type.Selection }, haptics.played);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void The_stored_choice_comes_back_when_shown_and_nothing_before_that_counts(bool stored, int expected)
    {
        // Must be written before the switch is built, which reads it as it is shown.
        if (stored) Prefs.SetInt("Test.Switch", 2);
        var s = Switch(3);
        Assert.True(s.init);
        Assert.Equal(expected, s.currentSelection);
        // The index is spread over the slider's range from 0 to 1: 2 / (3 − 1) = 1. With nothing
        // stored both are 0.
        Assert.Equal(expected / 2f, s.slider!.value, 3);

        // Until init is set a slider change is ignored. Without that rule, a slider reporting its
        // starting value of 0 would overwrite a stored choice of 2 before it was restored.
        s.init = false;
        s.ChangeValue(0f);
        Assert.Equal(expected, s.currentSelection);
        // Neither restoring the choice nor the ignored change may buzz.
        Assert.Empty(haptics.played);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void NextValue_steps_through_every_position_and_wraps_to_the_first(int n)
    {
        var s = Switch(n);
        var heard = new List<float>();
        // Listens on the slider's own object, so it hears the values the slider reports and not
        // just the switch's result.
        s.slider!.gameObject.AddComponent<ValueEar>().heard = heard;
        var seen = new List<int>();
        for (int i = 0; i < n; i++)
        {
            s.NextValue();
            seen.Add(s.currentSelection);
        }
        // For n = 4 the selections are 1, 2, 3 and then 0, the slider standing at 1/3, 2/3, 1 and
        // 0.
        Assert.Equal(Enumerable.Range(1, n - 1).Append(0), seen);
        Assert.Equal(0f, s.slider.value);
        // The step before the wrap must reach the far end exactly: index n − 1 over n − 1 steps is
        // 1.
        Assert.Equal((n - 1f) / (n - 1f), heard[n - 2], 3);
        // One report per step; setting the slider must not cause a second one.
        Assert.Equal(n, heard.Count);
    }

    sealed class ValueEar : ScriptBehaviour
    {
        public List<float> heard = new();
        /// <summary>
        /// Not subscribed anywhere, so it is found by its name on the slider's object. Under
        /// another name the list would stay empty.
        /// </summary>
        public void OnValueChange(float v) => heard.Add(v);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_switch_of_fewer_than_two_labels_sits_at_0_and_steps_nowhere(int n)
    {
        // A choice is stored on purpose, so that the switch has one to restore. With one label its
        // place would be 0 / (1 − 1), which is not a number, so the slider has to be put at 0
        // instead.
        Prefs.SetInt("Test.Switch", 0);
        var s = Switch(n);
        Assert.Equal(0f, s.slider!.value);
        s.NextValue();
        Assert.Equal(0, s.currentSelection);
        Assert.Equal(0f, s.slider.value);
    }

    static (GuiSettingsCheckbox box, UIToggle toggle) Checkbox(bool defaultOn)
    {
        var go = new GameObject("Haptics");
        // Held inactive until the key, the default and the callback are in place, since showing
        // the box is what writes the default and sets the tick.
        go.SetActive(false);
        var toggle = go.AddComponent<UIToggle>();
        var box = go.AddComponent<GuiSettingsCheckbox>();
        box.prefKey = "Settings.Haptics";
        box.defaultValue = defaultOn;
        // Ties the toggle to the checkbox in the way a scene would, by target and method name, so
        // a click reaches the stored setting.
        toggle.onChange.calls.Add(new Callback { target = box, methodName = nameof(GuiSettingsCheckbox.OnToggleChange) });
        go.SetActive(true);
        return (box, toggle);
    }

    /// <summary>
    /// A stored value always beats the default and is never tidied up: 2 stays 2 and shows as
    /// unticked even with a default of true, because only 1 counts as on.
    /// </summary>
    [Theory]
    [InlineData(null, true, 1, true)]
    [InlineData(null, false, 0, false)]
    [InlineData(0, true, 0, false)]
    [InlineData(1, false, 1, true)]
    [InlineData(2, true, 2, false)]
    public void A_checkbox_writes_its_default_only_when_missing_and_is_ticked_exactly_at_1(int? stored, bool defaultOn, int after, bool ticked)
    {
        if (stored.HasValue) Prefs.SetInt("Settings.Haptics", stored.Value);
        var (_, toggle) = Checkbox(defaultOn);
        host.Step();
        Assert.Equal(after, Prefs.GetInt("Settings.Haptics", -1));
        Assert.Equal(ticked, toggle.value);
        // Setting the tick from the stored value is not a choice by the player, so it must not
        // buzz.
        Assert.Empty(haptics.played);
    }

    [Fact]
    public void Unticking_haptics_stores_0_and_silences_every_later_selection_haptic()
    {
        // Uses the key that the haptics themselves consult, so this box governs whether the switch
        // below may buzz.
        var (_, toggle) = Checkbox(true);
        host.Step();
        var s = Switch(3);

        s.ChangeValue(1f);
        Assert.Single(haptics.played);

        toggle.OnClick();
        Assert.Equal(0, Prefs.GetInt("Settings.Haptics", -1));
        s.ChangeValue(0f);
        // The untick itself plays nothing: the setting is already off when it asks.
        Assert.Single(haptics.played);

        // Ticking stores 1 before it asks for its haptic, so this click does play one and the
        // count goes from 1 to 2.
        toggle.OnClick();
        Assert.Equal(1, Prefs.GetInt("Settings.Haptics", -1));
        Assert.Equal(2, haptics.played.Count);
    }

    /// <summary>
    /// Only 1 means right; 0 and 2 both give left. With nothing stored the hand is right.
    /// </summary>
    [Theory]
    [InlineData(null, GuiHandedness.Handedness.Right)]
    [InlineData(0, GuiHandedness.Handedness.Left)]
    [InlineData(1, GuiHandedness.Handedness.Right)]
    [InlineData(2, GuiHandedness.Handedness.Left)]
    public void Handedness_follows_the_stored_value_and_shows_its_markers(int? stored, GuiHandedness.Handedness expected)
    {
        if (stored.HasValue) Prefs.SetInt("Settings.Handedness", stored.Value);
        var go = new GameObject("Handedness");
        go.SetActive(false);
        var h = go.AddComponent<GuiHandedness>();
        h.prefKey = "Settings.Handedness";
        // Both markers start active, so the case with nothing stored can tell markers left alone
        // from markers set for the right hand.
        var left = new GameObject("Left marker");
        var right = new GameObject("Right marker");
        h.left = new[] { left };
        h.right = new[] { right };
        go.SetActive(true);

        Assert.Equal(expected, h.currentHandedness);
        // Nothing stored: nothing touched, both markers as the scene left them.
        Assert.Equal(stored.HasValue ? expected == GuiHandedness.Handedness.Left : true, left.ActiveSelf);
        Assert.Equal(stored.HasValue ? expected == GuiHandedness.Handedness.Right : true, right.ActiveSelf);
    }

    [Theory]
    [InlineData(GuiVolumeChange.Catagory.Music, "Audio.musicVolume")]
    [InlineData(GuiVolumeChange.Catagory.Sounds, "Audio.soundVolume")]
    public void A_volume_slider_sets_and_stores_its_own_volume_and_shows_it_again_on_the_next_start(GuiVolumeChange.Catagory category, string key)
    {
        // Created and stepped first, so that the manager is ready when the slider sends it a
        // volume.
        var audioManager = new GameObject("AudioManager").AddComponent<AudioManager>();
        host.Step();
        var go = new GameObject("Volume");
        var slider = go.AddComponent<UISlider>();
        var volume = go.AddComponent<GuiVolumeChange>();
        volume.category = category;
        slider.onChange.calls.Add(new Callback { target = volume, methodName = nameof(GuiVolumeChange.OnSliderChange) });

        // Setting the value runs onChange, which passes it both to the manager and to the stored
        // key.
        slider.value = 0.25f;

        Assert.Equal(0.25f, Prefs.GetFloat(key, -1f));
        Assert.Equal(0.25f, category == GuiVolumeChange.Catagory.Music ? audioManager.musicVolume : audioManager.soundVolume);
        // The other volume must keep its 1, which would reveal a mixed-up category.
        Assert.Equal(1f, category == GuiVolumeChange.Catagory.Music ? audioManager.soundVolume : audioManager.musicVolume);

        // Moved without notifying, so the stored 0.25 is not overwritten by 1. Hiding and showing
        // the widget then has to bring the slider back to the stored value.
        slider.Set(1f, false);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(0.25f, slider.value);
    }
}

/// <summary>Widgets coloured with the sky: the group blends them as the clock crosses its day window.</summary>
public class InvertWidgetTests : StartupFixture
{
    readonly LightingManager lighting;
    /// <summary>
    /// Day runs from 25 to 75 on the lighting clock and a blend lasts 2 s. Widgets and managers in
    /// a test share this one group.
    /// </summary>
    readonly GuiInvertWidgetGroup sky = new() { dayStart = 25f, dayEnd = 75f, invertFadeSpeed = 2f, isDay = true };
    readonly GuiInvertWidgetManager manager;

    public InvertWidgetTests()
    {
        lighting = LightingRig.Build<LightingManager>(l =>
        {
            l.baseLighting = LightingRig.Flat(Color.White, 0.002f);
            // The clock stands still, so dusk and dawn come only when a test sets currentTime.
            l.clockSpeed = 0f;
        });
        // The middle of the day window, in keeping with the group starting as day.
        lighting.currentTime = 50f;
        // The time manager's part: the UI clock moves with the frames.
        Tween.ManualDeltaTime = host.FrameTime;
        var go = new GameObject("Invert Manager");
        // The manager must find its groups when it wakes, so they are assigned while it is off.
        go.SetActive(false);
        manager = go.AddComponent<GuiInvertWidgetManager>();
        manager.groups = new[] { sky };
        go.SetActive(true);
        host.Step();
    }

    GuiInvertWidget Widget(string name, bool active = true)
    {
        var go = new GameObject(name);
        // The group is given before the widget is enabled, because enabling is when it registers
        // and takes its colour. With active set to false it stays unregistered until a test shows
        // it.
        go.SetActive(false);
        go.AddComponent<UILabel>();
        var w = go.AddComponent<GuiInvertWidget>();
        w.group = sky;
        go.SetActive(active);
        return w;
    }

    [Fact]
    public void Dusk_blends_every_widget_to_white_over_2_s_and_one_shown_during_the_blend_takes_white_at_once()
    {
        var a = Widget("A");
        var b = Widget("B");
        Assert.Equal(Color.Black, a.thisWidget!.color);
        var late = Widget("Late", active: false);

        // Past the day's end at 75, so the group turns to night and blends from black to white.
        // After 1 of the 2 s the colour is about halfway.
        lighting.currentTime = 80f;
        host.RunSeconds(1f);
        Assert.False(sky.isDay);
        Assert.InRange(a.thisWidget.color.r, 0.4f, 0.6f);
        Assert.Equal(a.thisWidget.color, b.thisWidget!.color);

        // Shown halfway through, it takes the colour the blend is heading for, not the mixed one
        // the others have now, and must not be pulled back by the frames that follow.
        late.gameObject.SetActive(true);
        Assert.Equal(Color.White, late.thisWidget!.color);

        // 1 + 1.1 = 2.1 s, just past the blend's 2 s.
        host.RunSeconds(1.1f);
        Assert.Equal(Color.White, a.thisWidget.color);
        Assert.Equal(Color.White, late.thisWidget.color);
    }

    [Fact]
    public void Dawn_during_the_dusk_blend_stops_it_and_blends_back_from_the_start()
    {
        var a = Widget("A");
        lighting.currentTime = 80f;
        host.RunSeconds(1f);
        // Back inside the window while the first blend is still running.
        lighting.currentTime = 30f;
        host.Step();
        // The new blend starts from night and rises; the old one no longer pulls it down.
        float r0 = a.thisWidget!.color.r;
        host.RunSeconds(0.5f);
        // Red has to fall, since day is black. If the dusk blend were still alive it would be
        // pushing towards white at the same time.
        Assert.True(a.thisWidget.color.r < r0, $"{r0} then {a.thisWidget.color.r}");
        // 0.5 + 1.6 = 2.1 s after dawn the second blend has run its full 2 s.
        host.RunSeconds(1.6f);
        Assert.Equal(Color.Black, a.thisWidget.color);
        Assert.True(sky.isDay);
    }

    [Fact]
    public void A_preset_wins_over_the_own_colours_and_preserveAlpha_keeps_the_opacity()
    {
        var w = Widget("W");
        w.preset = new GuiInvertWidgetColourPreset { colorDay = new Color(1f, 0f, 0f, 1f), colorNight = new Color(0f, 0f, 1f, 1f) };
        w.preserveAlpha = true;
        // An opacity unlike the preset's 1, so it shows whether the widget's own alpha is kept.
        w.thisWidget!.color = w.thisWidget.color with { a = 0.3f };
        // The factor is the share of day: 0.25 × red + 0.75 × blue gives (0.25, 0, 0.75), with
        // alpha still 0.3.
        w.UpdateColor(0.25f);
        Assert.Equal(new Color(0.25f, 0f, 0.75f, 0.3f), w.thisWidget.color);
        // A factor above 1 is held at 1, giving the plain day colour.
        w.UpdateColor(2f);
        Assert.Equal(new Color(1f, 0f, 0f, 0.3f), w.thisWidget.color);
    }

    [Fact]
    public void A_widget_without_a_group_says_so_on_enable_and_on_Initialise()
    {
        var go = new GameObject("Lonely");
        go.AddComponent<UILabel>();
        // The object is already active, so adding the component enables it at once and writes the
        // first message. The direct call to Initialise writes the second.
        var w = go.AddComponent<GuiInvertWidget>();
        w.Initialise();
        Assert.Equal(2, log.Count("[GuiInvertWidget] This InvertWidget does not have a group!"));
    }

    [Fact]
    public void Widgets_register_once_and_the_first_manager_drops_those_of_an_earlier_scene()
    {
        var a = Widget("A");
        // The widget already registered itself on being shown; a second call must not list it
        // twice, or it would be coloured twice per change.
        a.group!.Register(a);
        Assert.Single(sky.widgets);
        // Destroying takes effect with the step, and the widget then takes itself off the list.
        EngineObject.Destroy(a.gameObject);
        host.Step();
        Assert.Empty(sky.widgets);

        var stale = Widget("Stale");
        EngineObject.DestroyImmediate(stale.gameObject);
        // Put back by hand after its destruction, to leave the kind of dead entry that a list
        // outliving its scene would hold.
        sky.widgets.Add(stale);
        // The flag is static and was set by the manager built in the constructor. Clearing it
        // makes the next manager act as the first one of a new scene.
        GuiInvertWidgetManager.widgetListsCleared = false;
        // Registers before that manager wakes, so the clean-up has to drop the dead entry without
        // losing this live one.
        var kept = Widget("Kept");
        var second = new GameObject("Second manager");
        second.SetActive(false);
        second.AddComponent<GuiInvertWidgetManager>().groups = new[] { sky };
        second.SetActive(true);
        Assert.Equal(new[] { kept }, sky.widgets);
    }
}

/// <summary>HUD elements shown while their statistic changes, and texts that fade away.</summary>
public class FadingHudElementTests : ProgressFixture
{
    [Fact]
    public void A_statistic_changing_every_frame_keeps_it_up_and_it_fades_1_s_after_the_last_change()
    {
        // Starts at 10, not 0: a value that merely exists is no change, so the element must still
        // begin hidden.
        var stat = new StatValue(StatValue.Type.Coins, StatValue.Scope.AllTime) { profileValue = 10 };
        var go = new GameObject("Coins HUD");
        go.SetActive(false);
        var label = new GameObject("Label");
        label.transform.SetParent(go.transform, false);
        var widget = label.AddComponent<UILabel>();
        var e = go.AddComponent<FadingHudElement>();
        e.statValue = stat;
        e.objectsToFade = new[] { label };
        // Fixed so that the repeated changes and the timings below have a known rhythm.
        e.updateInterval = 0.1f;
        go.SetActive(true);
        host.Step();
        Assert.Equal(0f, widget.color.a);

        for (int i = 0; i < 100; i++)
        {
            // A new value in every frame renews the showing time again and again, so the element
            // must hold at full opacity and not flicker or start to fade.
            stat.profileValue = 11 + i;
            host.Step();
        }
        Assert.True(e.isVisible);
        Assert.Equal(1f, widget.color.a);

        // Less than 1 s after the last change it is still up. At 0.9 + 0.3 = 1.2 s the fade has
        // begun: isVisible is already false while the label is still partly there.
        host.RunSeconds(0.9f);
        Assert.True(e.isVisible);
        host.RunSeconds(0.3f);
        Assert.False(e.isVisible);
        Assert.InRange(widget.color.a, 0.01f, 0.99f);
        host.RunSeconds(1.1f);
        Assert.Equal(0f, widget.color.a);
    }

    [Fact]
    public void A_timed_text_stays_then_fades_smoothly_and_is_gone_after_its_fade()
    {
        var go = new GameObject("Notice");
        var text = go.AddComponent<TextRenderer>();
        // Starts below full opacity, so the fade must scale the text's own alpha and not begin
        // from 1.
        text.color = text.color with { a = 0.8f };
        var t = go.AddComponent<TimedFadeText>();
        t.lifeTime = 1f;
        t.fadeTime = 2f;
        // Just past the 1 s of life the fade has begun, but the alpha is still about 0.8. One
        // second later half of the 2 s fade is over, giving 0.8 × 0.5 = 0.4.
        host.RunSeconds(1.02f);
        Assert.True(t._isFading);
        Assert.Equal(0.8f, text.color.a, 2);
        host.RunSeconds(1f);
        Assert.Equal(0.4f, text.color.a, 2);
        // 1.02 + 1 + 1.02 = 3.04 s, past life and fade together, so the whole object is gone and
        // not just transparent.
        host.RunSeconds(1.02f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_timed_fade_without_a_text_says_so_and_switches_off()
    {
        // There is no text to fade here. The component switches itself off after one message, so
        // the log does not fill up frame by frame.
        var t = new GameObject("Bare").AddComponent<TimedFadeText>();
        host.Step();
        Assert.False(t.enabled);
        Assert.Equal(1, log.Count("[TimedFadeText] GUIText material missing"));
    }
}

/// <summary>The overscan factor scales the manager's object when it changes.</summary>
public class OverscanTests : StartupFixture
{
    [Fact]
    public void A_changed_factor_scales_the_object_once_and_this_build_keeps_1()
    {
        var o = new GameObject("Overscan").AddComponent<OverscanManager>();
        // Names television platforms only, so this build matches nothing and keeps the factor of
        // 1.
        o.platformOverscans = new[] { new OverscanManager.PlatformOverscan { platform = Platform.TVOS | Platform.ANDROID_TV, overscan = 0.9f } };
        host.Step();
        Assert.Equal(1f, o.overscan);
        Assert.Equal(Vector3.One, o.transform.LocalScale);

        // ALL matches this build too. The factor now differs from the one last applied, so the
        // object is scaled, and prevOverscan remembers 0.8 for the next comparison.
        o.platformOverscans = new[] { new OverscanManager.PlatformOverscan { platform = Platform.ALL, overscan = 0.8f } };
        host.Step();
        Assert.Equal(new Vector3(0.8f), o.transform.LocalScale);
        Assert.Equal(0.8f, o.prevOverscan);
    }
}

/// <summary>Widgets that size or place themselves: over a world object, around a label, a table after showing.</summary>
public class DisplayWidgetTests : StartupFixture
{
    [Fact]
    public void A_world_anchor_sits_over_its_object_in_whole_units_and_at_the_origin_without_one()
    {
        // No screens are needed; the manager is here for its scale factor and screen size.
        var gui = GuiSpawn.Gui(Array.Empty<GuiScreenPrefab>());
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.Position = new Vector3(0f, 0f, -10f);
        var beacon = new GameObject("Beacon");
        beacon.transform.Position = new Vector3(1.37f, -0.71f, 0f);
        var tag = new GameObject("Tag").AddComponent<GuiWorldAnchor>();
        // Given by name only, so the anchor has to look the object up before it can follow it.
        tag.searchObject = "Beacon";
        tag.offset = new Vector3(0.5f, 40.25f, 0f);
        host.Step();

        // The projected point is in pixels, and the scale factor turns it into UI units. UI
        // positions count from the middle of the screen, so half the UI size is taken off, the
        // offset is added, and each part is cut to a whole number towards zero.
        var s = cam.WorldToScreenPoint(beacon.transform.Position) * gui.screenScaleFactor;
        var expected = new Vector3(MathF.Truncate(s.X - gui.screenSizeUI.X / 2f + 0.5f), MathF.Truncate(s.Y - gui.screenSizeUI.Y / 2f + 40.25f), MathF.Truncate(s.Z));
        Assert.Equal(expected, tag.transform.LocalPosition);
        // Makes sure the expected place is not the origin, where an anchor that never moved would
        // pass as well.
        Assert.NotEqual(0f, expected.X);

        // With nothing left to follow, the anchor goes to the origin instead of keeping its last
        // place.
        tag.followObject = null;
        tag.searchObject = "";
        host.Step();
        Assert.Equal(Vector3.Zero, tag.transform.LocalPosition);
    }

    [Fact]
    public void A_hidden_guard_widget_holds_the_anchor_where_it_was()
    {
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().transform.Position = new Vector3(0f, 0f, -10f);
        var tag = new GameObject("Tag").AddComponent<GuiWorldAnchor>();
        tag.followObject = new GameObject("Beacon").transform;
        var guard = new GameObject("Guard").AddComponent<UIWidget>();
        // The guard counts as hidden through its alpha of 0, although its object stays active.
        guard.color = guard.color with { a = 0f };
        tag.disableWhenWidgetHidden = guard;
        // Neither the origin nor the middle of the screen, where the beacon projects, so any move
        // by the anchor would show.
        tag.transform.LocalPosition = new Vector3(7f, 7f, 0f);
        host.Step();
        Assert.Equal(new Vector3(7f, 7f, 0f), tag.transform.LocalPosition);
    }

    [Fact]
    public void A_matching_widget_takes_the_label_size_plus_padding_at_start_and_on_each_later_show()
    {
        // The fonts must be loaded before one is fetched, and the label needs one to measure its
        // text.
        UIFontLibrary.Load();
        var label = new GameObject("Caption").AddComponent<UILabel>();
        label.font = UIFontLibrary.Get("English");
        label.fontSize = 30;
        label.text = "Settings";
        var backing = new GameObject("Backing");
        var widget = backing.AddComponent<UISprite>();
        var match = backing.AddComponent<GuiMatchLabel>();
        match.thisWidget = widget;
        match.labelToMatch = label;
        match.padding = new Vector2(10.6f, 4f);
        host.Step();
        var size = label.printedSize;
        // The padding counts on both sides: 2 × 10.6 = 21.2 across and 2 × 4 = 8 upright. The cut
        // to a whole number comes after adding, so 100.5 + 21.2 would give 121.
        Assert.Equal((int)(size.X + 21.2f), widget.width);
        Assert.Equal((int)(size.Y + 8f), widget.height);

        label.text = "Settings and more";
        // Hiding and showing makes the widget measure again at once; no frame is stepped before
        // the check.
        backing.SetActive(false);
        backing.SetActive(true);
        Assert.Equal((int)(label.printedSize.X + 21.2f), widget.width);
    }

    [Fact]
    public void A_table_is_laid_out_again_in_the_update_after_it_is_shown()
    {
        var go = new GameObject("Rows");
        go.SetActive(false);
        var table = go.AddComponent<UITable>();
        go.AddComponent<Sandrift.UI.Gorvan.UpdateTableOnEnable>();
        // Cleared while the object is still off, so that the true read below can only have come
        // from showing it.
        table.repositionNow = false;
        go.SetActive(true);
        Assert.True(table.repositionNow);
    }
}
