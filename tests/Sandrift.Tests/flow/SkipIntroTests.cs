/*
 * Checks when the intro may be skipped, what a skip leaves behind, and when the on-screen hint
 * shows. The manager, clock and recorded audio come from GameStateFixture, and time passes through
 * host.RunSeconds. The first test sets the conditions by hand and asks CanSkipIntro. The second
 * goes through PoolsLoaded and runs SkipIntro as a coroutine. The last watches the alpha of the
 * hint panel in the intro screen template follow the same conditions.
 */
using Sandrift.Core;
using Sandrift.Progress;

namespace Sandrift.Tests.Flow;

public class SkipIntroTests : GameStateFixture
{
    [Theory]
    [InlineData(false, 3f, GameState.Intro, 100, true)]
    [InlineData(true, 3f, GameState.Intro, 100, false)]       // once per process
    [InlineData(false, 1.5f, GameState.Intro, 100, false)]    // too soon after launch
    [InlineData(false, 3f, GameState.TitleScreen, 100, false)]
    [InlineData(false, 3f, GameState.Intro, 9, false)]        // never really ridden
    [InlineData(false, 3f, GameState.Intro, 10, true)]
    [InlineData(false, 3f, GameState.Intro, -1, false)]       // no statistics at all
    public void Skip_is_allowed_once_after_two_seconds_for_a_player_who_has_ridden(bool skipped, float seconds, GameState state, int meters, bool allowed)
    {
        // A row with -1 spawns no StatsManager, so CanSkipIntro must answer false instead of
        // failing on the missing one. The limit lies between 9 and 10 metres.
        if (meters >= 0) Spawn<StatsManager>("StatsManager").statsProfile.metersTravelled = meters;
        host.RunSeconds(seconds);
        // Set after the clock has run, so nothing that happens during those seconds can change the
        // row's values before the question is asked.
        manager.introSkipped = skipped;
        SetState(state);

        Assert.Equal(allowed, manager.CanSkipIntro());
    }

    [Fact]
    public void Skipping_stops_the_timeline_and_lands_on_the_title()
    {
        Spawn<StatsManager>("StatsManager").statsProfile.metersTravelled = 500;
        var timeline = Spawn<ScriptedEventSequence>(GameStateManager.IntroSequenceName);
        // 60 seconds is far beyond the 3.7 this test runs, so the timeline can be inactive at the
        // end only because the skip stopped it.
        timeline.totalEventDuration = 60f;
        manager.PoolsLoaded();
        host.RunSeconds(2.5f);
        Assert.Equal(GameState.Intro, Current);

        manager.StartCoroutine(manager.SkipIntro());
        host.RunSeconds(1.2f);

        Assert.Equal(GameState.TitleScreen, Current);
        Assert.True(manager.introSkipped);
        Assert.False(timeline.active);
        Assert.Equal(1, audio.Count("PostEvent", "game_intro_skip"));
    }

    [Theory]
    [InlineData(500, true)]
    [InlineData(10, false)]   // the tap would not skip yet
    public void The_intro_screen_says_a_tap_skips_it_while_one_does(int meters, bool shown)
    {
        Spawn<StatsManager>("StatsManager").statsProfile.metersTravelled = meters;
        var screen = Sandrift.Engine.EngineObject.Instantiate(Sandrift.Engine.Assets.AssetDatabase.Load<Sandrift.Engine.GameObject>("templates/ui/screens/IntroScreen")!);
        Sandrift.Engine.UI.UITools.SetActive(screen, true);
        var hint = screen.transform.Find("Skip Hint")!;
        Assert.Equal("popup_tap_to_continue", hint.Find("Label")!.GetComponent<Sandrift.Engine.UI.UILocalize>()!.key);
        var panel = hint.GetComponent<Sandrift.Engine.UI.UIPanel>()!;
        SetState(GameState.Intro);
        host.RunSeconds(1.5f);
        Assert.Equal(0f, panel.alpha); // too soon to skip
        // 1.5 + 1.2 = 2.7 seconds, past the two-second limit, which leaves the metres to decide.
        host.RunSeconds(1.2f);
        Assert.Equal(shown ? 1f : 0f, panel.alpha);
        if (!shown) return;
        manager.introSkipped = true;
        host.RunSeconds(0.6f);
        Assert.Equal(0f, panel.alpha);
    }
}
