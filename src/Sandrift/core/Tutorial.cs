using System.Numerics;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.UI;
using Sandrift.Platforms;

namespace Sandrift.Core;

/// <summary>
/// One tutorial: a list of steps played inside a real run. Its run-time state lives in the loaded
/// asset, which is shared and survives scene loads; completion lives in the profile.
/// </summary>
[Serializable]
public class Tutorial : Sandrift.Engine.Assets.DataAsset
{
    public enum Flow { Insert = 0, Fluid = 1 }
    public enum Type { Basic = 0, Sandboard = 1, Wingsuit = 2 }

    public const string Tag = "[TutorialManager]";

    public Flow flow = Flow.Insert;
    public Type type = Type.Basic;
    /// <summary>Starts with the next run.</summary>
    public bool primed;
    /// <summary>Running now.</summary>
    public bool active;
    /// <summary>Weather and time of day are the tutorial's while it runs.</summary>
    public bool changeLighting = true;
    /// <summary>Time of day (on the 100-unit day) the restart sets when it changes the lighting.</summary>
    public float timeOfDay = 35f;
    /// <summary>The biome an inserted tutorial is played in.</summary>
    public int setBiome;
    /// <summary>The player's biome before the tutorial took over; −1 for none.</summary>
    public int previousBiome = -1;
    /// <summary>Title key of the restart dialog.</summary>
    public string resetDialogTitle = "";
    /// <summary>Kept for designers; nothing reads it at run time.</summary>
    public bool skip;
    public int currentStepIndex;
    public List<TutorialStep> steps = new();
    /// <summary>Retry hint after a fall into a chasm.</summary>
    public PopupNotification.Settings resetPopupChasm = new();
    /// <summary>Retry hint after a crash.</summary>
    public PopupNotification.Settings resetPopupCrash = new();

    // Bound once, so that removing and adding the listeners allocates nothing.
    [NonSerialized] Player.LandingCheckEvent? landHandler;
    [NonSerialized] ScoreManager.TrickPerformed? trickHandler;
    // The step whose watched goals have been named in the log: once a step, as every landing would
    // repeat the same lines (a wingsuit lesson waits through whole runs of landings).
    [NonSerialized] TutorialStep? goalsNamedFor;

    /// <summary>The step playing now; none for a tutorial without steps or past its last step.</summary>
    public TutorialStep? currentStep => currentStepIndex >= 0 && currentStepIndex < steps.Count ? steps[currentStepIndex] : null;

    /// <summary>Completion as the profile stores it (1 is complete); written only while a statistics manager exists.</summary>
    public bool complete
    {
        get
        {
            var stats = StatsManager.Instance;
            if (!stats) return false;
            var p = stats!.statsProfile;
            return type switch
            {
                Type.Basic => p.tutorialComplete == 1,
                Type.Sandboard => p.sandboardTutorialComplete == 1,
                Type.Wingsuit => p.wingsuitTutorialComplete == 1,
                _ => false,
            };
        }
        set
        {
            var stats = StatsManager.Instance;
            if (!stats) return;
            var p = stats!.statsProfile;
            int v = value ? 1 : 0;
            switch (type)
            {
                case Type.Basic: p.tutorialComplete = v; break;
                case Type.Sandboard: p.sandboardTutorialComplete = v; break;
                case Type.Wingsuit: p.wingsuitTutorialComplete = v; break;
            }
        }
    }

    /// <summary>Back to not primed, not active, first step, every step re-armed; completion is kept.</summary>
    public void ResetTutorial()
    {
        primed = false;
        active = false;
        currentStepIndex = 0;
        for (int i = 0; i < steps.Count; i++) if (steps[i] != null) steps[i].Reset();
    }

    /// <summary>Restarts the game at the title with this tutorial primed.</summary>
    public void ResetAndPlay(bool ignoreCurrentBiome)
    {
        ResetTutorial();
        primed = true;
        var stats = StatsManager.Instance;
        if (ignoreCurrentBiome) previousBiome = -1;
        else if (flow == Flow.Insert && previousBiome == -1)
        {
            var biomes = BiomeManager.Instance;
            previousBiome = biomes ? biomes!.playerInBiomeIndex : -1;
            if (stats) stats!.statsProfile.currentBiome = setBiome;
        }
        var characters = CharacterManager.Instance;
        if (characters) characters!.currentCharacter = Character.Type.Teko;
        if (stats) stats!.statsProfile.savedCharacter = 0;
        var states = GameStateManager.Instance;
        if (states) states!.zenModeActive = false;
        var lighting = LightingManager.Instance;
        if (changeLighting && lighting)
        {
            lighting!.autoWeather = false;
            lighting.weatherTimer = 10000f;
        }
        if (!states) return;
        if (changeLighting) states!.StartCoroutine(states.ResetToTitle(0.5f, GameState.TitleScreen, false, timeOfDay, true, false));
        else states!.StartCoroutine(states.ResetToTitle(0.5f, GameState.TitleScreen, false, 0f, false, false));
    }

    /// <summary>Starts the primed tutorial at the start of a run: listeners on, first step created.</summary>
    public void StartTutorial()
    {
        primed = false;
        active = true;
        var lighting = LightingManager.Instance;
        if (changeLighting && lighting)
        {
            lighting!.weatherActive = false;
            lighting.autoWeather = false;
            lighting.weatherTimer = 10000f;
        }
        var waypoints = WaypointManager.Instance;
        if (waypoints) waypoints!.ClearAllWaypoints();
        AddListeners();
        for (int i = 0; i < steps.Count; i++) if (steps[i] != null) steps[i].Reset();
        currentStepIndex = 0;
        currentStep?.CreateStep();
        if (flow != Flow.Insert) return;
        var hud = GuiGameplay.Instance;
        if (hud) hud!.ShowDistance(false);
        SetTutorialState("true");
    }

    /// <summary>Advances an inserted tutorial one frame: hints, the judgement of the step once its end is in view, recovery.</summary>
    public void TutorialUpdate()
    {
        var step = currentStep;
        if (step == null)
        {
            // Nothing to teach (no steps): the tutorial is over at once.
            if (active) TutorialEnd(false);
            return;
        }
        var triggers = step.popupTriggers;
        for (int i = 0; i < triggers.Length; i++) triggers[i]?.CheckTrigger();
        var camera = CameraScript.Instance;
        if (camera && step.endPosition.X <= camera!.cameraBoundsItems.Max.X) JudgeStep(step);
        var manager = TutorialManager.Instance;
        var rider = Player.Instance;
        if (manager && rider && Player.currentPosition.X > 10f && !manager!.recoveringPlayer
            && (rider!.currentPlayerState == Player.PlayerState.falling || rider.currentPlayerState == Player.PlayerState.sitting))
            manager.StartCoroutine("RecoverPlayer");
    }

    void JudgeStep(TutorialStep step)
    {
        if (Goal.GoalsComplete(step.goals, true))
        {
            if (currentStepIndex + 1 < steps.Count)
            {
                currentStepIndex++;
                currentStep?.CreateStep();
            }
            else if (active) TutorialEnd(false);
            return;
        }
        switch (step.failType)
        {
            case TutorialStep.FailType.Loop: step.CreateStep(); break;
            case TutorialStep.FailType.Reset:
                // The terrain keeps nothing behind the rider's keypoint, so once the rider has left the
                // step's first stretch its start is open sky: carried there, the rider fell for ever.
                // Then the step is laid again ahead instead, so the next try still meets it on ground.
                if (TerrainManager.InKeypoint(step.startPosition.X + 0.5f) < 0) { step.CreateStep(); break; }
                var rider = Player.Instance;
                if (rider) rider!.TeleportToPoint(step.startPosition);
                break;
        }
    }

    /// <summary>A flowing tutorial watches the hints of all its steps.</summary>
    public void CheckTriggers()
    {
        for (int s = 0; s < steps.Count; s++)
        {
            var step = steps[s];
            if (step == null) continue;
            var triggers = step.popupTriggers;
            for (int i = 0; i < triggers.Length; i++) triggers[i]?.CheckTrigger();
        }
    }

    /// <summary>Passes a trick to the current step's trick goals and to its goal hints' trick goals.</summary>
    public void TrickPerformed(ScoreEvent scoreEvent)
    {
        var step = currentStep;
        if (step == null) return;
        var goals = step.goals;
        for (int i = 0; i < goals.Length; i++)
        {
            var g = goals[i];
            if (g != null && !g.isComplete && g.type == Goal.Type.TrickPerformed) g.TrickPerformed(scoreEvent);
        }
        var triggers = step.popupTriggers;
        for (int i = 0; i < triggers.Length; i++)
        {
            var t = triggers[i];
            if (t == null || t.triggerType != PopupTrigger.TriggerType.GoalComplete) continue;
            var g = t.goal;
            if (g != null && !g.isComplete && g.type == Goal.Type.TrickPerformed) g.TrickPerformed(scoreEvent);
        }
    }

    /// <summary>Passes a landing to the current step's trick goals (a bad one also resets them) and to its goal hints' trick goals.</summary>
    public void PlayerLand(bool success)
    {
        var step = currentStep;
        if (step == null) return;
        var goals = step.goals;
        for (int i = 0; i < goals.Length; i++)
        {
            var g = goals[i];
            if (g == null || g.isComplete || g.type != Goal.Type.TrickPerformed) continue;
            g.TrickLanded(success, 0, 0);
            if (!success) g.ResetGoal(true);
        }
        var triggers = step.popupTriggers;
        bool nameGoals = !ReferenceEquals(goalsNamedFor, step);
        goalsNamedFor = step;
        for (int i = 0; i < triggers.Length; i++)
        {
            var t = triggers[i];
            var g = t?.goal;
            if (g == null) continue;
            if (nameGoals) Log.Info($"{Tag} Goal {g.name}");
            if (t!.triggerType == PopupTrigger.TriggerType.GoalComplete && !g.isComplete && g.type == Goal.Type.TrickPerformed)
                g.TrickLanded(success, 0, 0);
        }
    }

    /// <summary>Ends the tutorial: completion stored, listeners off; an inserted one goes on with the run or, forced or out of its biome, returns to the title.</summary>
    public void TutorialEnd(bool forceReset)
    {
        var lighting = LightingManager.Instance;
        if (lighting)
        {
            lighting!.autoWeather = true;
            lighting.weatherTimer = lighting.weatherInterval.random;
        }
        complete = true;
        active = false;
        ClearDelegates();
        var manager = TutorialManager.Instance;
        if (manager) manager!.preventJump = false;
        if (flow == Flow.Fluid) return;
        bool reset = forceReset;
        var biomes = BiomeManager.Instance;
        int now = biomes ? biomes!.playerInBiomeIndex : -1;
        if (previousBiome != -1 && previousBiome != now)
        {
            Log.Error($"[Tutorial] previousBiome {previousBiome}, BiomeManager.Instance.playerInBiomeIndex {now}");
            var stats = StatsManager.Instance;
            if (stats) stats!.statsProfile.currentBiome = previousBiome;
            previousBiome = -1;
            reset = true;
        }
        var states = GameStateManager.Instance;
        if (reset)
        {
            if (states) states!.StartCoroutine(states.ResetToTitle(0.5f, GameState.TitleScreen, states.zenModeActive, 0f, false, false));
            return;
        }
        var rider = Player.Instance;
        if (rider) rider!.SetUpConsumables(!(states && states!.zenModeActive), false);
        SetTutorialState("false");
        if (manager) PlatformServices.Audio.PostEvent("game_run_begin_post_tutorial", manager!.gameObject);
    }

    // A tutorial running when its world is cleared ends with that world: the shared record (or one
    // left over from an earlier load of the assets) would go on hearing every later world's tricks.
    static readonly List<Tutorial> listening = new();

#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void StopListeningWithTheWorld() => Sandrift.Engine.Engine.WorldReset += () =>
    {
        for (int i = listening.Count - 1; i >= 0; i--) listening[i].ClearDelegates();
    };
#pragma warning restore CA2255

    /// <summary>Takes this tutorial's listeners off the rider's landing check and the trick event.</summary>
    public void ClearDelegates()
    {
        landHandler ??= PlayerLand;
        trickHandler ??= TrickPerformed;
        Player.landingCheckEvent -= landHandler;
        ScoreManager.trickPerformed -= trickHandler;
        listening.Remove(this);
    }

    // Removed before added, so a second start never doubles a listener.
    void AddListeners()
    {
        ClearDelegates();
        goalsNamedFor = null;
        Player.landingCheckEvent += landHandler;
        ScoreManager.trickPerformed += trickHandler;
        listening.Add(this);
    }

    internal static void SetTutorialState(string state)
    {
        var audio = AudioManager.Instance;
        if (audio) audio!.SetState("tutorial_state", state);
        else PlatformServices.Audio.SetState("tutorial_state", state);
    }
}
