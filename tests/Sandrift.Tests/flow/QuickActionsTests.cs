/*
 * Checks the home-screen shortcuts from their JSON text up to the run they start. The record tests
 * write a shortcut or list with ToJson and read it back with FromJson, both for awkward text and
 * for damaged input. The manager tests put a recording platform into the static
 * PlatformServices.QuickActions, spawn a QuickActionsManager and step the host, then look at the
 * game state and at what was registered. A pending shortcut travels in the static
 * QuickActionsPlugin.shortcut, so a test that needs one sets it before the return it simulates.
 * The last class runs the desktop implementation against a real file in a temporary folder.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Platforms;
using Sandrift.UI;

namespace Sandrift.Tests.Flow;

/// <summary>The shortcut records as text, both ways.</summary>
public class DynamicShortcutTests
{
    [Fact]
    public void The_normal_run_shortcut_is_one_object_with_an_unquoted_icon()
    {
        // Icon and subtitle are left unset, so the expected text also pins their defaults: -1
        // without quotes, and an empty subtitle that is still written out.
        var s = new DynamicShortcut { type = QuickActionsManager.NORMAL_START_SHORTCUT, title = "Start a run", image = "NormalStartIcon" };
        Assert.Equal("{\"type\":\"normal_start_shortcut\",\"icon\":-1,\"image\":\"NormalStartIcon\",\"title\":\"Start a run\",\"subtitle\":\"\"}", s.ToJson());
        Assert.Equal(s.ToJson(), s.ToString());
        Assert.Equal("{\"shortcuts\":[" + s.ToJson() + "," + s.ToJson() + "]}", new DynamicShortcutList(s, s).ToJson());
    }

    /// <summary>
    /// Texts picked to break a careless writer or reader. A value ending in a backslash puts an
    /// escape right before the closing quote, "},{" looks like the border between two records, and
    /// the icon entry imitates a field inside a value.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "plain",
        "",
        "say \"hi\"",
        "ends in a backslash\\",
        "\\",
        "\\\\\"",
        "two\\\\",
        "C:\\path\\",
        "tab\there\nnew line\u0001\u001f",
        "/slashes/ and {braces},{more}",
        "},{",
        "\"icon\":5,\"image\":",
        "عربي हिन्दी 日本語 🏜",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Any_text_comes_back_whole_through_the_record_and_the_list(string text)
    {
        // The added "x" and the leading backslash make image and subtitle differ from title, so a
        // mix-up of those fields shows. Icon 7 differs from the default -1, so a lost icon shows
        // too.
        var s = new DynamicShortcut { type = text, icon = 7, image = text + "x", title = text, subtitle = "\\" + text };
        var back = DynamicShortcut.FromJson(s.ToJson());
        Assert.Equal((s.type, s.icon, s.image, s.title, s.subtitle), (back.type, back.icon, back.image, back.title, back.subtitle));

        var other = new DynamicShortcut { type = "zen_start_shortcut", title = "second" };
        var list = DynamicShortcutList.FromJson(new DynamicShortcutList(s, other).ToJson());
        // A count of two proves that text such as "},{" did not split the first record, and that
        // the second was not swallowed by an unclosed quote.
        Assert.Equal(2, list.shortcuts.Count);
        Assert.Equal((text, text, 7), (list.shortcuts[0].title, list.shortcuts[0].type, list.shortcuts[0].icon));
        Assert.Equal(("second", -1), (list.shortcuts[1].title, list.shortcuts[1].icon));
    }

    [Theory]
    [InlineData("{\"shortcuts\":[]}")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("{\"shortcuts\":[")]
    [InlineData("[]")]
    [InlineData("{\"items\":[{\"type\":\"a\"}]}")]
    [InlineData("garbage that is long enough to pass the frame")]
    public void A_list_without_records_or_out_of_shape_reads_as_empty(string? json)
    {
        // Unreadable input gives an empty list, not null and not an exception, so callers can loop
        // over the result without a check. The "items" case holds a well-formed record, but under
        // a key the reader does not look for.
        Assert.Empty(DynamicShortcutList.FromJson(json).shortcuts);
    }

    [Theory]
    [InlineData("{\"type\":\"a\",\"icon\":x1,\"image\":\"i\",\"title\":\"t\",\"subtitle\":\"s\"}", "a", -1)]
    [InlineData("{\"type\":\"a\",\"icon\":1.5,\"image\":\"i\",\"title\":\"t\",\"subtitle\":\"s\"}", "a", -1)]
    [InlineData("{\"type\":\"a\",\"icon\":42,\"image\":\"i\",\"title\":\"t\",\"subtitle\":\"s\"}", "a", 42)]
    [InlineData("{\"type\":\"a\",\"colour\":\"red\",\"title\":\"t\"}", "a", -1)]
    [InlineData("{\"title\":\"t\",\"type\":\"a", "", -1)] // cut off inside a value: that field is dropped
    public void Odd_fields_are_ignored_and_an_icon_that_is_no_integer_stays_none(string json, string type, int icon)
    {
        // A bad field costs only itself: with icon "x1" or 1.5 the type "a" is still read and the
        // icon keeps -1, while 42 is taken as it is.
        var s = DynamicShortcut.FromJson(json);
        Assert.Equal(type, s.type);
        Assert.Equal(icon, s.icon);
    }

    [Fact]
    public void The_launch_record_reads_for_the_log()
    {
        Assert.Equal("  Type: zen_start_shortcut (length: 18)\n  isAwakeFromBackground: True", new QuickAction("zen_start_shortcut", true).ToString());
    }
}

/// <summary>Registration, a launch and a return through a shortcut.</summary>
public class QuickActionsManagerTests : GameStateFixture
{
    /// <summary>
    /// Stands in for the platform: it keeps each JSON text it is given, so tests can count
    /// registrations, and echoes it back as the answer. Set launch before the manager's first frame
    /// to act as a start through a shortcut.
    /// </summary>
    sealed class RecordingQuickActions : IQuickActions
    {
        public readonly List<string> registered = new();
        public string launch = "";
        public string LaunchAction => launch;
        public string Register(string shortcutsJson)
        {
            registered.Add(shortcutsJson);
            return shortcutsJson;
        }
    }

    readonly RecordingQuickActions platform = new();
    /// <summary>
    /// Field initialisers run ahead of the constructor body, so this holds the earlier service
    /// before the constructor replaces it.
    /// </summary>
    readonly IQuickActions before = PlatformServices.QuickActions;

    public QuickActionsManagerTests() => PlatformServices.QuickActions = platform;

    public override void Dispose()
    {
        // The service is static and outlives the test; without this, later tests in the process
        // would register into this recorder.
        PlatformServices.QuickActions = before;
        base.Dispose();
    }

    [Fact]
    public void The_two_shortcuts_are_registered_once_at_the_first_frame()
    {
        // Without the table the titles could not resolve to real text, which the check on the
        // "quickaction_" prefix relies on.
        Sandrift.Engine.UI.Localization.Load(LocalisationManager.MainTable);
        var m = Spawn<QuickActionsManager>("QuickActionsManager");
        Assert.Empty(platform.registered);
        host.Run(3);
        Assert.True(m.init);
        // Assert.Single both proves that three frames made one registration and hands back its
        // JSON.
        var list = DynamicShortcutList.FromJson(Assert.Single(platform.registered)).shortcuts;
        Assert.Equal(new[] { "normal_start_shortcut", "zen_start_shortcut" }, list.Select(s => s.type));
        Assert.Equal(new[] { "NormalStartIcon", "ZenStartIcon" }, list.Select(s => s.image));
        // Localised titles, whichever language is chosen.
        Assert.Equal(new[] { LocalisationManager.Localise("quickaction_startnormal"), LocalisationManager.Localise("quickaction_startzen") }, list.Select(s => s.title));
        // Rules out the case where the title and Localise agree only because both return the
        // untranslated key.
        Assert.DoesNotContain(list, s => s.title.StartsWith("quickaction_"));
        Assert.All(list, s => Assert.Equal((-1, ""), (s.icon, s.subtitle)));
    }

    [Theory]
    [InlineData("normal_start_shortcut", true, false)]
    [InlineData("zen_start_shortcut", true, true)]
    [InlineData("Zen_Start_Shortcut", false, false)]
    [InlineData("zen_start_shortcut ", false, false)]
    [InlineData("../../etc/passwd", false, false)]
    public void A_launch_through_a_shortcut_skips_the_title_into_its_run(string type, bool runs, bool zen)
    {
        platform.launch = type;
        Spawn<QuickActionsManager>("QuickActionsManager");
        // Nothing is pending right after the spawn, so the run checked below comes out of the
        // frames that follow.
        Assert.Null(QuickActionsPlugin.shortcut);
        host.Run(3);
        // Types match exactly: another letter case or a trailing space is an unknown shortcut,
        // which leaves the state at None and both flags false.
        Assert.Equal(runs ? GameState.Gameplay : GameState.None, Current);
        Assert.Equal(runs, manager.useStartupWait);
        Assert.Equal(zen, manager.zenModeActive);
    }

    [Fact]
    public void A_launch_shortcut_runs_before_the_pools_ask_for_the_intro_which_is_refused_once()
    {
        // Loads the shipped transition table, because the refusal below depends on which moves it
        // permits.
        manager.LoadTransitions(Sandrift.Engine.Assets.AssetDatabase.Load<GameStateTransitions>(GameStateTransitions.AssetPath));
        platform.launch = QuickActionsManager.ZEN_START_SHORTCUT;
        Spawn<QuickActionsManager>("QuickActionsManager");
        host.Run(3);
        Assert.Equal(GameState.Gameplay, Current);
        // Stands for the pools finishing late: the manager now asks for the intro, but the
        // shortcut has already moved the game to Gameplay, so the request is logged and dropped.
        manager.PoolsLoaded();
        Assert.Equal(GameState.Gameplay, Current);
        Assert.Equal(1, log.Entries.Count(e => e.Message == "[GameStateManager] Not permitted to transition from Gameplay to Intro"));
        host.RunSeconds(1f);
        Assert.Equal(GameState.Gameplay, Current);
        Assert.True(manager.zenModeActive);
    }

    // The return rules: debug switches and the shortcut the platform reports.
    [Theory]
    [InlineData(null, false, false, null)]
    [InlineData(null, false, true, true)]
    [InlineData(null, true, true, false)]
    [InlineData("normal_start_shortcut", false, true, false)]
    [InlineData("zen_start_shortcut", false, false, true)]
    [InlineData("something_else", false, true, true)]
    [InlineData("something_else", false, false, null)]
    public void A_return_from_the_background_restarts_into_the_shortcuts_run(string? type, bool testNormal, bool testZen, bool? zen)
    {
        var m = Spawn<QuickActionsManager>("QuickActionsManager");
        // Gets past the first second after the start, in which a return is ignored.
        host.RunSeconds(1.2f);
        var hud = Spawn<GuiGameplay>("GuiGameplay");
        // In the cases above, a known shortcut outranks the debug switches, an unknown one falls
        // back to them, and testNormal wins when both switches are on.
        QuickActionsPlugin.shortcut = type == null ? null : new QuickAction(type, true);
        m.testNormalResume = testNormal;
        m.testZenResume = testZen;
        m.ReturnFromBackground();
        // The shortcut is used up even when nothing restarts, as with "something_else" and no
        // switches, so a later return cannot act on it again.
        Assert.Null(QuickActionsPlugin.shortcut);
        // A null zen marks the cases that expect no restart; there the countdown stays unblocked
        // as well.
        Assert.Equal(zen != null, manager.isResetting);
        Assert.Equal(zen != null, hud.blockCountdown);
    }

    [Fact]
    public void A_return_within_the_first_second_is_ignored_and_the_switches_act_once()
    {
        var m = Spawn<QuickActionsManager>("QuickActionsManager");
        QuickActionsPlugin.shortcut = new QuickAction("zen_start_shortcut", true);
        // Pausing and resuming imitates a trip to the background. No frame has run since the
        // spawn, so this falls within the first second and the shortcut stays pending.
        Application.SetPaused(true);
        Application.SetPaused(false);
        Assert.NotNull(QuickActionsPlugin.shortcut);
        Assert.False(manager.isResetting);

        host.RunSeconds(1.2f);
        m.testZenResume = true;
        // One frame is enough: it clears the switch, starts the reset and also consumes the
        // shortcut left over from the ignored return.
        host.Step();
        Assert.False(m.testZenResume);
        Assert.True(manager.isResetting);
        Assert.Null(QuickActionsPlugin.shortcut);
    }
}

/// <summary>The desktop's quick actions keep the list as a file in the data folder.</summary>
public class LocalQuickActionsTests : IDisposable
{
    /// <summary>
    /// The random part keeps test runs apart. The folder is not created here, so Register has to
    /// create it before writing.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "sandrift-qa-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, which is what a test failing before
        // Register would leave.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void Registering_writes_the_list_and_answers_what_the_file_holds()
    {
        var path = Path.Combine(folder, LocalQuickActions.FileName);
        var local = new LocalQuickActions("zen_start_shortcut", path);
        var json = new DynamicShortcutList(new DynamicShortcut { type = "normal_start_shortcut", title = "Start a run" }).ToJson();
        Assert.Equal(json, local.Register(json));
        Assert.Equal(json, File.ReadAllText(path));
        // No temporary file may stay beside the list once Register returns.
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal("zen_start_shortcut", local.LaunchAction);
        // The implementation without shortcut support ignores its input and answers a fixed text
        // that reads as a list with no records.
        Assert.Equal(NoQuickActions.EmptyList, new NoQuickActions().Register(json));
        Assert.Empty(DynamicShortcutList.FromJson(new NoQuickActions().Register(json)).shortcuts);
    }
}
