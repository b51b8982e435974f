using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Services;
using Sandrift.Services.Gorvan;
using Sandrift.Tests.Rider;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>
/// The designer's level-up, end-of-run and dialog screens under a GUI manager, with the game-state
/// machine, a goal manager over small test levels, the workshop, the local ad service and a
/// recorded sound bank. Time runs in 0.02 s frames.
/// </summary>
public class EndScreensFixture : RiderFixture
{
    public readonly GameStateManager states;
    public readonly GoalManager goals;
    public readonly ShopManager shop;
    public readonly SocialManager social;
    public readonly DialogBox dialog;
    public readonly Sandrift.Tests.Services.LocalAds ads = new();
    readonly IAnalyticsService previousAnalytics = PlatformServices.Analytics;
    readonly Sandrift.Tests.Services.RecordingAnalytics analytics = new();
    public List<(string name, IReadOnlyDictionary<string, string>? parameters)> events => analytics.events;

    public EndScreensFixture()
    {
        GUIManager.screensSpawned = false;
        GuiScreen.registerScreen = GameStateManager.RegisterScreen;
        Localization.Clear();
        Localization.Load(LocalisationManager.MainTable);
        Localization.language = "English";
        LocalisationManager.currentCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        PlatformServices.Analytics = analytics;
        // The player has agreed to analytics, so the tracking manager sends what the screens report.
        Gdpr.ResetState();
        GorvanTrackingManager.ResetState();
        Engine.Storage.Prefs.SetInt(Gdpr.isApplicableKey, 1);
        Engine.Storage.Prefs.SetInt(Gdpr.consentKey, 1);
        Gdpr.Initialize();
        new GameObject("GorvanTrackingManager").AddComponent<GorvanTrackingManager>();
        states = States();
        goals = new GameObject("GoalManager").AddComponent<GoalManager>();
        shop = new GameObject("ShopManager").AddComponent<ShopManager>();
        social = new GameObject("SocialManager").AddComponent<SocialManager>();
        GuiSpawn.GuiWithInput("LevelUpScreen", "EndOfRunScreen", "DialogScreen");
        dialog = new GameObject("DialogBox").AddComponent<DialogBox>();
        Frames(2);
        ads.Manager();
        Assert.True(FramesUntil(() => ads.Ready, 20));
        audio.Clear();
    }

    public override void Dispose()
    {
        ads.Dispose();
        PlatformServices.Analytics = previousAnalytics;
        Gdpr.ResetState();
        GorvanTrackingManager.ResetState();
        GUIManager.screensSpawned = false;
        Localization.Clear();
        LocalisationManager.currentCulture = System.Globalization.CultureInfo.InvariantCulture;
        base.Dispose();
    }

    public GuiLevelUp LevelUp => GuiLevelUp.Instance!;
    public GuiEndOfRun EndOfRun => GuiEndOfRun.Instance!;

    /// <summary>A level of three goals named by <paramref name="prefix"/>, their texts the names themselves.</summary>
    public static GoalLevel Level(string prefix) => new()
    {
        name = prefix,
        goals = new Goal?[]
        {
            new() { name = prefix + "1", localisedFlag = prefix + " first", type = Goal.Type.ValueReached, targetValue = 5 },
            new() { name = prefix + "2", localisedFlag = prefix + " second", type = Goal.Type.ValueReached, targetValue = 5 },
            new() { name = prefix + "3", localisedFlag = prefix + " third", type = Goal.Type.ValueReached, targetValue = 5 },
        },
    };

    /// <summary>Marks goals of the current level: done in this run, or done and already shown on the screen.</summary>
    public void Done(bool[] complete, bool[]? shown = null)
    {
        var level = goals.currentGoalLevel!;
        for (int i = 0; i < 3; i++)
        {
            level.goals[i]!.complete = complete[i] || (shown?[i] ?? false);
            level.goals[i]!.addedToLevel = shown?[i] ?? false;
        }
    }

    /// <summary>Asks for the level-up state from the game-over screen and runs until the screen is shown.</summary>
    public void OpenLevelUp()
    {
        GameStateManager.currentGameState = GameState.GameOver;
        states.ChangeGameState(GameState.LevelUp);
        Assert.Equal(GameState.LevelUp, GameStateManager.currentGameState);
        Assert.True(LevelUp.gameObject.ActiveInHierarchy);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; the unscaled seconds it took.</summary>
    public float SecondsUntil(Func<bool> condition, float limit = 10f)
    {
        float start = Time.UnscaledTime;
        Assert.True(FramesUntil(condition, (int)(limit / Dt)), "timed out");
        return Time.UnscaledTime - start;
    }

    public bool NextButtonShown => LevelUp.nextButton.button!.isEnabled && LevelUp.nextButton.obj!.GetComponent<UIPanel>()!.alpha > 0.79f;
}
