using System.Collections;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Tweening;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.UI;

namespace Sandrift.Core;

public partial class GameStateManager
{
    /// <summary>Real seconds after launch before the intro may be skipped.</summary>
    public const float SkipIntroEarliest = 2f;

    /// <summary>Lifetime metres a player must have ridden before the intro may be skipped.</summary>
    public const int SkipIntroMinMeters = 9;

    /// <summary>
    /// The run's opening, started by name so that a return to the title can stop it: holds the
    /// state buttons, lets the rider dive in, then hands the camera over to the rider.
    /// </summary>
    public IEnumerator PlayerStart()
    {
        introPlaying = true;
        blockState = true;
        if (useStartupWait)
            while (Time.GameTime < startupWait) yield return null;
        blockState = false;
        var player = Player.Instance;
        float wait = 0.2f;
        if (player)
        {
            player!.StartCoroutine(player.IntroFlight());
            wait += player.introWingsuitWaitTime + player.introWingsuitTouchTime;
        }
        float until = Time.GameTime + wait;
        while (Time.GameTime < until) yield return null;
        CameraScript.Instance?.TrackPlayer(true, introTrackingSpeed, 0f, false);
        var scarfs = PlayerScarfs.Instance;
        if (scarfs) scarfs!.autoLength = true;
        introPlaying = false;
    }

    /// <summary>Called once by the item manager when its pools exist: starts the intro on the first load only.</summary>
    public void PoolsLoaded()
    {
        if (!gameIntroStartAudioEvent && !quickStart)
        {
            gameIntroStartAudioEvent = true;
            PostSound("game_intro_start");
        }
        var lighting = LightingManager.Instance;
        if (lighting) lighting!.ambientVolume = 0f;
        if (levelLoaded) return;
        ChangeGameState(GameState.Intro);
        var gui = GUIManager.Instance;
        if (gui)
        {
            gui!.FadeToBlack(true, 0f, 0f);
            gui.FadeToBlack(false, 3f, 0f);
        }
        introPlayed = true;
    }

    /// <summary>Whether an input now may skip the intro: once, after the first seconds, and only for a player who has ridden before.</summary>
    public bool CanSkipIntro()
    {
        if (introSkipped) return false;
        if (RealTime.time < SkipIntroEarliest) return false;
        if (currentGameState != GameState.Intro) return false;
        if (Application.IsEditor) return true;
        var stats = StatsManager.Instance;
        return stats && stats!.statsProfile.metersTravelled > SkipIntroMinMeters;
    }

    /// <summary>Skips the intro behind a short fade (started by the input manager on any input during the intro).</summary>
    public IEnumerator SkipIntro()
    {
        if (!CanSkipIntro()) yield break;
        introSkipped = true;
        PostSound("game_intro_skip");
        GUIManager.Instance?.FadeToBlack(true, 1f, 0f);
        float until = Time.GameTime + 1f;
        while (Time.GameTime < until) yield return null;
        if (introSequence)
        {
            // Stopping raises the end callback, which moves on to the title inside this call.
            introSequence!.Stop();
            introSequence.SetToEnd();
        }
        GUIManager.Instance?.FadeToBlack(false, 1f, 0f);
    }

    /// <summary>
    /// How far the day clock must run forward to show <paramref name="timeOfDay"/>: never
    /// backwards, so a time earlier than now goes on through the end of the day (100 units).
    /// </summary>
    public static float ClockAdvance(float timeOfDay, float currentTime)
    {
        float difference = timeOfDay - currentTime;
        return difference < 0f ? difference + LightingManager.DayLength : difference;
    }

    /// <summary>
    /// Returns to the title through a reload of the main scene behind a fade of <paramref name="delay"/>
    /// seconds, then moves on to <paramref name="nextState"/>. A non-zero <paramref name="timeOfDay"/>
    /// runs the clock forward to it; the weather can be cleared or changed at once.
    /// </summary>
    public IEnumerator ResetToTitle(float delay, GameState nextState, bool zenmode, float timeOfDay, bool resetWeather, bool changeWeather)
    {
        var stats = StatsManager.Instance;
        var achievements = AchievementManager.Instance;
        if (currentGameState == GameState.EndOfRun && stats && stats!.statsProfile.useGameCenter == 0 && achievements)
        {
            achievements!.StartCoroutine(achievements.ShowConsentDialog());
            while (!achievements.consentChoiceMade) yield return null;
        }
        if (isResetting) yield break;
        isResetting = true;
        var gui = GUIManager.Instance;
        gui?.RegisterAnimation(gameObject);
        StopCoroutine(nameof(PlayerStart));
        // A run start cut short would otherwise leave the buttons held and the jump ignored for good.
        introPlaying = false;
        blockState = false;
        var lighting = LightingManager.Instance;
        if (lighting) Tween.Value(this, lighting!.ambientVolume, 0f, delay, UpdateAmbientVolume).SetEase(EaseType.Linear);
        gui?.FadeToBlack(true, delay, 0f);
        yield return null;
        float start = RealTime.time;
        while (RealTime.time - start < delay) yield return null;

        if (ReplayManager.isRecording && !ReplayManager.isBroadcasting) ReplayManager.CancelRecording();
        ReplayManager.DiscardRecording();
        zenModeActive = zenmode;
        var timeManager = TimeManager.Instance;
        if (timeManager) timeManager!.deltaSamplingIsPaused = true;
        levelLoaded = false;
        int loadsBefore = sceneLoads;
        SceneManager.LoadScene(MainSceneIndex);
        // levelLoaded only comes back once the intro has played; the load count always moves.
        while (!levelLoaded && sceneLoads == loadsBefore) yield return null;

        lighting = LightingManager.Instance;
        if (lighting)
        {
            if (timeOfDay != 0f) lighting!.AddTime(ClockAdvance(timeOfDay, lighting.currentTime));
            if (resetWeather)
                for (int i = 0; i < lighting!.weatherSystems.Length; i++) lighting.weatherSystems[i].strength = 0f;
            if (changeWeather) lighting!.ChangeWeather(true);
        }
        timeManager = TimeManager.Instance;
        if (timeManager) timeManager!.deltaSamplingIsPaused = false;
        PauseGame(false);
        ReturnToTitleAtOnce();

        if (nextState != GameState.TitleScreen)
        {
            yield return null;
            zenModeActive = zenmode;
            ChangeGameState(nextState, 0f);
        }

        gui = GUIManager.Instance;
        gui?.FadeToBlack(false, 1f, 0.8f);
        lighting = LightingManager.Instance;
        if (lighting) Tween.Value(this, lighting!.ambientVolume, 1f, delay, UpdateAmbientVolume).SetEase(EaseType.Linear);
        gui?.UnregisterAnimation(gameObject);
        isResetting = false;
    }

    /// <summary>
    /// Starts a run without the title screen: straight away (a launch from a quick action), or with
    /// <paramref name="restart"/> through a quick return to the title.
    /// </summary>
    public IEnumerator SkipToGameplay(bool restart, bool zenmode, float delay)
    {
        if (restart)
        {
            StartCoroutine(ResetToTitle(0.3f, GameState.Gameplay, zenmode, 0f, false, false));
            while (isResetting) yield return null;
            if (zenModeActive)
            {
                var title = GameObject.Find(TitleGuiPath);
                var panel = title ? title!.GetComponentInChildren<Sandrift.Engine.UI.UIPanel>(true) : null;
                if (panel) panel!.alpha = 0f;
            }
            yield break;
        }
        zenModeActive = zenmode;
        var timeManager = TimeManager.Instance;
        if (timeManager) timeManager!.deltaSamplingIsPaused = false;
        if (timeRequest != null) PauseGame(false);
        ReturnToTitleAtOnce();
        yield return null;
        zenModeActive = zenmode;
        ChangeGameState(GameState.Gameplay, 0f);
        var lighting = LightingManager.Instance;
        if (lighting) Tween.Value(this, lighting!.ambientVolume, 1f, delay, UpdateAmbientVolume).SetEase(EaseType.Linear);
        GUIManager.Instance?.UnregisterAnimation(gameObject);
    }

    /// <summary>Hides the current screen at once and enters the title from a clean slate.</summary>
    void ReturnToTitleAtOnce()
    {
        var screen = currentScreen;
        var gui = GUIManager.Instance;
        if (screen && gui) gui!.ShowScreen(screen!, false, 0f, 0f);
        currentGameState = GameState.None;
        ChangeGameState(GameState.TitleScreen, 0f);
    }
}
