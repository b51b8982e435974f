/*
 * Instantiates the shipped tutorial menu screen and presses its buttons, checking what they do to
 * the lesson, the dialog and the game state, and then how the title is drawn. The managers the
 * buttons reach are spawned before the menu, and currentGameState is set to TutorialMenu by hand
 * rather than by a transition. The title test uses a shipped language instead and waits for layout
 * before it measures.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.Tests.Flow;
using Sandrift.Tests.UI;
using Sandrift.UI;

namespace Sandrift.Tests.Tutorials;

/// <summary>The tutorial menu's buttons reach the live tutorial manager and the state machine.</summary>
public class TutorialMenuTests : FlowFixture
{
    [Fact]
    public void Restart_asks_first_and_home_ends_the_tutorial_back_to_the_title_without_asking_for_the_level_up_screen()
    {
        Spawn<StatsManager>("Stats");
        // The lesson run has met level goals: outside a tutorial Home would show the level-up screen first.
        var goals = Spawn<GoalManager>("Goals");
        // One of three goals is met, which gives Home progress it could react to; the test expects
        // it to reset regardless.
        goals.goalLevels = new[] { new GoalLevel { goals = new[] { new Goal { complete = true }, new Goal(), new Goal() } } };
        var states = Spawn<GameStateManager>("States");
        var dialog = Spawn<DialogBox>("Dialog");
        var manager = Spawn<TutorialManager>("Tutorials");
        var lesson = new Tutorial { changeLighting = false, resetDialogTitle = "title" };
        lesson.steps.Add(new TutorialStep());
        manager.tutorials = new[] { lesson };
        lesson.StartTutorial();
        TutorialManager.tutorialActiveInsert = true;   // the tutorial menu only opens over a tutorial run
        var menu = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/ui/screens/TutorialMenuScreen")!);
        GameStateManager.currentGameState = GameState.TutorialMenu;
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);

        // SendMessage calls OnClick on the button's own object, so the wiring inside the template
        // is tested along with the handler.
        menu.transform.Find("Restart")!.gameObject.SendMessage("OnClick");
        Assert.True(dialog.IsShown);
        Assert.Equal("title", dialog.title);
        Assert.True(lesson.active, "nothing happens before the answer");

        menu.transform.Find("Home")!.gameObject.SendMessage("OnClick");
        Assert.False(lesson.active);
        // Home must go straight into the reset, although the restart dialog from the previous
        // press was never answered.
        Assert.True(states.isResetting);
        // The comparison takes in warnings as well as errors, so it is stricter than the check
        // made after the menu was created.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Resume_goes_back_to_the_lesson()
    {
        var states = Spawn<GameStateManager>("States");
        host.Step();
        var menu = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/ui/screens/TutorialMenuScreen")!);
        // Set after the step, so that nothing done while the state manager starts up can overwrite
        // it.
        GameStateManager.currentGameState = GameState.TutorialMenu;
        var resume = menu.transform.Find("Resume");
        Assert.NotNull(resume);
        Assert.Equal("pause_resume", resume!.Find("Label")!.GetComponent<UILocalize>()!.key);

        // Invoked through the button's own listener list, so the test fails if the template has no
        // listener that resumes.
        resume.GetComponent<UIButton>()!.onClick.Invoke();

        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    [InlineData("Hindi")]
    public void The_title_reads_on_a_dark_band_as_wide_as_its_text(string language)
    {
        // Held for the whole method, so the language is still in place when the menu is destroyed
        // and the last step runs.
        using var shipped = new ShippedLanguage(language);
        var menu = ShippedLanguage.Screen("TutorialMenuScreen");
        LocalisationManager.PrepareLabels(menu);
        UITools.SetActive(menu, true);
        host.Step();
        host.Step();
        var title = menu.transform.Find("Title")!.GetComponent<UILabel>()!;
        Assert.Equal(Localization.Get("screen_tutorial_menu", language), title.text);
        // Single throws unless the title has exactly one sprite, so a missing or doubled band
        // fails here.
        var band = title.GetComponentsInChildren<UISprite>().Single();
        Assert.Equal("panel_dark", band.spriteName);
        Assert.True(band.color.a >= 0.5f && band.depth < title.depth);
        var t = title.WorldRect;
        var b = band.WorldRect;
        // The band must pass the text by 24 at each side and reach 20 above and below its middle.
        // A title from 100 to 300 across and 40 to 80 high needs a band from 76 or less to 324 or
        // more, covering at least 40 to 80.
        Assert.True(b.X <= t.X - 24f && b.Z >= t.Z + 24f && b.Y <= (t.Y + t.W) / 2f - 20f && b.W >= (t.Y + t.W) / 2f + 20f, $"band {b} around {t}");
        EngineObject.Destroy(menu.transform.Parent!.gameObject);
        host.Step();
    }
}
