/*
 * Checks the kiosk demo's set-up, the debug aids, the haptic switch and the main scene started
 * with the demo in its spawn list. The demo tests build a save manager, goal manager and intro
 * timeline first, then add the demo component, whose set-up runs while it is being added, so
 * results are asserted without stepping a frame. Anything the set-up must find has to exist before
 * that call. The scene test takes the longer path through the static spawn list and shared assets,
 * and so has state to put back afterwards.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rendering;

namespace Sandrift.Tests.Progress;

/// <summary>The kiosk demo's set-up over a save manager, goal levels and an intro timeline.</summary>
public class DemoModeTests : ProgressFixture
{
    readonly SaveManager save;
    readonly GoalManager goals;
    readonly ScriptedEventSequence intro;

    public DemoModeTests()
    {
        // The demo finds the timeline by this object name, so the object must carry it before
        // Demo() is called.
        intro = new GameObject(GameStateManager.IntroSequenceName).AddComponent<ScriptedEventSequence>();
        intro.scriptedEvents = new[] { new ScriptedEvent { name = "Flight" } };
        save = new GameObject("SaveManager").AddComponent<SaveManager>();
        goals = new GameObject("GoalManager").AddComponent<GoalManager>();
        // A stored setting that acts as a marker: the rotation test looks for this key afterwards
        // to learn whether the settings were wiped.
        Prefs.SetFloat("Audio.musicVolume", 0.3f);
    }

    /// <summary>
    /// Names run from L0 to L(n-1), so each level can be told apart after a reorder. "DD" differs
    /// from the order the demo writes, which shows exactly which levels it touched.
    /// </summary>
    static GoalLevel[] Levels(int n) => Enumerable.Range(0, n).Select(i => new GoalLevel { name = "L" + i, biomeOrder = "DD" }).ToArray();

    DemoManager Demo()
    {
        var go = new GameObject("DemoManager");
        // The panel goes on before the manager because the set-up runs inside the second
        // AddComponent and puts this panel into the fade event.
        go.AddComponent<UIPanel>();
        return go.AddComponent<DemoManager>();
    }

    [Fact]
    public void The_demo_installs_its_profile_keeps_it_from_the_store_and_fades_its_banner_into_the_intro()
    {
        // A player's profile with 50 coins already lies in the store, so the end of the test can
        // tell whether the demo's profile ever overwrote it.
        Prefs.SetInt("Save.StatProfile", 1);
        Prefs.SetInt("Save.StatProfile.coins", 50);
        var demo = Demo();

        Assert.True(DemoManager.demoInit);
        Assert.True(demo.gameObject.SurvivesSceneLoad);
        Assert.False(save.autoSaveLoad);
        var p = stats.statsProfile;
        Assert.Equal((12240, 28, 10000, 75000, -1, 1), (p.coins, p.currentGoalLevel, p.bestDistance, p.metersTravelled, p.useGameCenter, p.tutorialComplete));
        Assert.Equal((0, 0, 0), (p.wingsuit_IsNew, p.helmet_IsNew, p.crateDropLevel_IsNew));
        Assert.Equal(0, p.wingsuit);

        // The fade is appended, so it is the last entry and "Flight" stays in front of it, which
        // makes two events.
        var fade = intro.scriptedEvents[^1];
        Assert.Equal(2, intro.scriptedEvents.Length);
        Assert.Equal(("Demo Fade Out", ScriptedEvent.Type.GuiAlpha, TweenEaseType.easeOutQuad, true), (fade.name, fade.type, fade.easeType, fade.initialiseOnStart));
        Assert.Equal((4f, 5f, 1f, 0f), (fade.startTime, fade.endTime, fade.startValue, fade.endValue));
        Assert.Same(demo.GetComponent<UIPanel>(), fade.panel);

        // Both directions are tried, a load through Init and then a forced save of 7 coins. The
        // store still holds 50 because automatic saving and loading is off.
        save.Init();
        stats.statsProfile.coins = 7;
        save.SaveProfile(true);
        Assert.Equal(50, Prefs.GetInt("Save.StatProfile.coins"));
    }

    [Fact]
    public void A_second_demo_manager_removes_itself_and_changes_nothing()
    {
        Demo();
        // Any value other than the demo's 12240 will do: if the second manager installed the
        // profile again, the 3 would be lost.
        stats.statsProfile.coins = 3;
        var second = Demo();
        // A destroyed engine object converts to false, so this asserts that the second manager is
        // already gone when Demo() returns.
        Assert.False(second);
        Assert.Equal(3, stats.statsProfile.coins);
        Assert.Equal(2, intro.scriptedEvents.Length);
        // Lets a frame pass so that removing the duplicate has fully played out, then checks that
        // it did not clear the first manager's Instance.
        host.Step();
        Assert.NotNull(DemoManager.Instance);
    }

    // n levels: how far the first designed level moves, and whether the set-up speeds the weather
    // up, remembers the sandstorm and wipes the stored settings (only when it rotates).
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(7, 0, false)]
    [InlineData(14, 0, false)]
    [InlineData(28, 0, false)]
    [InlineData(30, 28, true)]
    [InlineData(60, 28, true)]
    [InlineData(3, 1, true)]
    public void The_goal_levels_rotate_so_level_28_is_the_first_designed_one(int n, int firstAt, bool rotated)
    {
        // The lighting exists before the demo here, so the set-up can write to it directly; the
        // next test covers the other order.
        var lighting = new GameObject("Lighting").AddComponent<LightingManager>();
        var levels = Levels(n);
        // A copy of the array with the same level objects. It keeps the designed order, so
        // designed[0] still names the first level after the manager's array has been rotated.
        var designed = levels.ToArray();
        goals.goalLevels = levels;
        Demo();

        // The expected place is 28 modulo n: 28 % 30 = 28, 28 % 3 = 1, and 28 % 14 = 0, where the
        // rotation would change nothing.
        Assert.Same(designed[0], goals.goalLevels[firstAt]);
        // Sorting both sides by name ignores the order, so this fails only if the rotation loses
        // or repeats a level.
        Assert.Equal(designed.OrderBy(l => l.name), goals.goalLevels.OrderBy(l => l.name));
        // The first four levels by design get the new order wherever they now stand. With n = 3
        // that is all of them.
        for (int i = 0; i < n; i++) Assert.Equal(i < 4 ? "DCTR" : "DD", designed[i].biomeOrder);
        // One entry for each letter of "DCTR", so the selection was rebuilt after the order string
        // was replaced; the old "DD" would give two.
        Assert.Equal(4, designed[0].biomeSelection.Count);
        // Comparing with the flag tests both ways: the values must be there after a rotation and
        // must be absent without one.
        Assert.Equal(rotated, lighting.weatherLerpDuration == 30f);
        Assert.Equal(rotated, lighting.previousWeatherIndex == 2);
        Assert.Equal(rotated, !Prefs.HasKey("Audio.musicVolume"));
    }

    [Fact]
    public void Every_scene_load_speeds_the_weather_up_again_and_a_lighting_born_later_takes_the_index()
    {
        // With 60 levels the set-up rotates, which is the condition for it to remember a weather
        // index at all.
        goals.goalLevels = Levels(60);
        var demo = Demo();
        var lighting = new GameObject("Lighting").AddComponent<LightingManager>();
        // These starting values differ from the expected ones, so a pass means that SceneWasLoaded
        // wrote them.
        lighting.previousWeatherIndex = -1;
        lighting.weatherLerpDuration = 20f;
        lighting.weatherInterval = new Sandrift.Core.MinRangeFloat(false, 5f, 0f);

        demo.SceneWasLoaded();
        Assert.Equal(2, lighting.previousWeatherIndex);
        Assert.Equal(30f, lighting.weatherLerpDuration);
        Assert.Equal((true, 50f, 30f), (lighting.weatherInterval.useRange, lighting.weatherInterval.min, lighting.weatherInterval.range));

        // Both values are disturbed again to separate the two rules: the index is handed over
        // once, the speed is set at every load.
        lighting.previousWeatherIndex = 0;
        lighting.weatherLerpDuration = 20f;
        demo.SceneWasLoaded();
        Assert.Equal(0, lighting.previousWeatherIndex); // taken once
        Assert.Equal(30f, lighting.weatherLerpDuration);
    }

    [Fact]
    public void Without_an_intro_timeline_the_demo_says_so_and_adds_nothing()
    {
        intro.gameObject.name = "Something Else";
        Demo();
        Assert.True(log.Contains("[DemoManager] No timeline on \"Intro Sequence\"", LogLevel.Error));
        Assert.Single(intro.scriptedEvents);
        // A missing timeline costs only the fade; the profile is installed all the same.
        Assert.Equal(12240, stats.statsProfile.coins);
    }
}

/// <summary>The debug text, debug buttons and the settings wipe.</summary>
public class DebugAidTests : ProgressFixture
{
    [Fact]
    public void Debug_text_prints_only_while_it_is_shown()
    {
        // With no debug text in existence the call must do nothing. The later "ab" also proves
        // that this message was not kept for later.
        DebugText.Print("nobody listens");
        var go = new GameObject("DebugText");
        go.AddComponent<UIPanel>();
        var label = go.AddComponent<UILabel>();
        go.AddComponent<DebugText>();
        host.Step();
        DebugText.Print("a");
        DebugText.Print("b");
        Assert.Equal("ab", label.text);
        go.SetActive(false);
        DebugText.Print("c");
        Assert.Equal("ab", label.text);
    }

    [Fact]
    public void Debug_buttons_hide_at_creation_and_the_settings_wipe_empties_the_store_at_its_first_frame()
    {
        var button = new GameObject("Debug Button");
        button.AddComponent<GuiDebugButton>();
        Assert.False(button.ActiveSelf);

        Prefs.SetInt("Settings.Haptics", 0);
        new GameObject("Reset").AddComponent<ResetStoredSettings>();
        // Creating the component does not wipe yet; the key goes during the step that follows.
        Assert.True(Prefs.HasKey("Settings.Haptics"));
        host.Step();
        Assert.False(Prefs.HasKey("Settings.Haptics"));
    }
}

/// <summary>Haptic requests reach the device only while the setting allows them.</summary>
public class HapticPluginTests : ProgressFixture
{
    readonly RecordingHaptics device = new();

    public override void Dispose()
    {
        device.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Play_acts_while_the_setting_is_missing_or_one(int? setting, bool plays)
    {
        if (setting != null) Prefs.SetInt(HapticPlugin.SettingKey, setting.Value);
        HapticPlugin.Play(HapticPlugin.Type.ImpactLight);
        // None is requested in every case and must never reach the device, even when the setting
        // allows haptics.
        HapticPlugin.Play(HapticPlugin.Type.None);
        // The value 2 counts as off, so the rule is "missing or exactly 1", not "anything but
        // zero".
        Assert.Equal(plays ? new[] { HapticPlugin.Type.ImpactLight } : Array.Empty<HapticPlugin.Type>(), device.played);
    }

    [Fact]
    public void This_desktop_has_no_feedback_and_says_so_once()
    {
        PlatformServices.Haptics = new NoHaptics();
        Assert.False(HapticPlugin.IsHapticAvailable());
        HapticPlugin.Prepare();
        HapticPlugin.Play(HapticPlugin.Type.Selection);
        HapticPlugin.Play(HapticPlugin.Type.NotificationWarning);
        // One Prepare and two Play calls came before, yet the message appears a single time.
        Assert.Equal(1, log.Count("[HapticPlugin] No haptic feedback on this device"));
        // Pins the numeric values as 0 to 7 without gaps, so inserting or renumbering a member
        // fails here.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, Enum.GetValues<HapticPlugin.Type>().Select(t => (int)t));
    }
}

/// <summary>The kiosk build of the main scene: the demo manager added to the spawn list.</summary>
public class DemoSceneTests : Sandrift.Tests.Flow.FlowFixture
{
    public override void Dispose()
    {
        // The spawn list is static, so entries left in it would also be spawned by later tests
        // that load a scene.
        GameManager.buildManagers.Clear();
        base.Dispose();
    }

    [Fact]
    public void The_main_scene_with_the_demo_finds_the_intro_before_the_managers_spawn()
    {
        Prefs.OpenInMemory();
        // The shipped goal levels are shared assets that the demo rewrites in place: put them back,
        // or every later test in this process reads the demo's course.
        using var restore = new ShippedLevelsRestorer();
        GameManager.buildManagers.Add("templates/managers/DemoManager");
        GameManager.buildManagers.Add("templates/managers/DebugText");
        // A name without a template must log an error and leave the other managers to spawn.
        GameManager.buildManagers.Add("templates/managers/NoSuchManager");
        SceneManager.LoadScene("main");
        host.Run(2);

        var demo = DemoManager.Instance!;
        Assert.NotNull(demo);
        var intro = GameObject.Find(GameStateManager.IntroSequenceName)!.GetComponent<ScriptedEventSequence>()!;
        Assert.Equal(DemoManager.FadeOutEventName, intro.scriptedEvents[^1].name);
        Assert.Same(demo.GetComponent<UIPanel>(), intro.scriptedEvents[^1].panel);
        Assert.False(SaveManager.Instance!.autoSaveLoad);
        Assert.True(log.Contains("[GameManager] assets/templates/managers/NoSuchManager.json: no such template", LogLevel.Error));
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("[Assets]"));
        Assert.NotNull(DebugText.Instance);
        Assert.NotNull(GameObject.Find("Background/Follow")!.GetComponent<Follow>());
        Assert.NotNull(GameObject.Find("Biomes")!.GetComponent<Follow>());

        // The fade ends at second 5 of the timeline, so 5.2 seconds is just past it and the alpha
        // must have reached 0.
        host.RunSeconds(5.2f);
        Assert.Equal(0f, demo.GetComponent<UIPanel>()!.alpha, 3);
    }

    /// <summary>
    /// Takes its snapshot when constructed, so it must be created before the scene loads; the using
    /// declaration restores it even when an assertion fails.
    /// </summary>
    sealed class ShippedLevelsRestorer : IDisposable
    {
        readonly GoalLevel[] shared;
        readonly GoalLevel[] order;
        readonly string[] biomeOrders;

        public ShippedLevelsRestorer()
        {
            shared = AssetDatabase.Load<GameObject>("templates/managers/GoalManager")!.GetComponent<GoalManager>()!.goalLevels;
            // A separate array is needed because the demo reorders the shared one itself; a plain
            // reference would change along with it.
            order = shared.ToArray();
            biomeOrders = order.Select(l => l.biomeOrder).ToArray();
        }

        public void Dispose()
        {
            // Copies back into the same array instead of replacing it, so whoever holds that array
            // sees the restored order.
            order.CopyTo(shared, 0);
            for (int i = 0; i < order.Length; i++)
            {
                order[i].biomeOrder = biomeOrders[i];
                // The biome selection is derived from the order string, so it has to be rebuilt
                // once the string is back.
                order[i].GenerateBiomeSelection();
            }
        }
    }
}
