using System.Globalization;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.UI;

namespace Sandrift.Wildlife;

/// <summary>
/// Schedules the chasing creature: when its terrain sequence goes in, which rung of the difficulty
/// ladder it takes, which other hand-made sequences are held back while a chase may still happen,
/// the impassable chasm that ends a long chase, and what waking and escaping it bring.
/// Lives with the main scene, so every return to the title starts the ladder and the flags afresh.
/// </summary>
public class LemurManager : Singleton<LemurManager>
{
    const string CheckName = nameof(CheckInsert);

    /// <summary>Scored when a creature wakes.</summary>
    public ScoreEvent? lemurWakeScoreEvent;
    /// <summary>Scored when a creature is escaped during gameplay.</summary>
    public ScoreEvent? lemurEscapeScoreEvent;
    /// <summary>Master switch of insertion.</summary>
    public bool lemursEnabled = true;
    /// <summary>The creature's sequence is in the course (pending or chasing).</summary>
    public bool lemurActive;
    /// <summary>A creature has woken and is not yet escaped.</summary>
    public bool lemurChasing;
    /// <summary>The creature most recently enabled.</summary>
    [NonSerialized] public LemurStateManager? activeLemur;
    /// <summary>The difficulty ladder, easiest first.</summary>
    public LemurDifficulty[] difficultyLevels = Array.Empty<LemurDifficulty>();
    /// <summary>Index of the rung the next creature takes (may run one past the end).</summary>
    public int nextDifficultyIndex;
    /// <summary>Rung of the creature inserted last; an enabled creature copies it.</summary>
    [NonSerialized] public LemurDifficulty? currentDifficulty;
    /// <summary>The creature's own sequences, one picked at random per insertion.</summary>
    public CustomSequence[] lemurSequences = Array.Empty<CustomSequence>();
    /// <summary>Sequences holding a chasm the creature cannot cross.</summary>
    public List<CustomSequence> impassableLemurChasmSequences = new();
    /// <summary>Goal level from which creatures are inserted.</summary>
    public int minRequiredGoalLevel = 6;
    /// <summary>Random metres from the end of the generated course to the next insertion after an escape.</summary>
    public MinRangeFloat lemurSpacing;
    /// <summary>Metres after the run's start distance for the first insertion.</summary>
    public float firstLemurInsert;
    /// <summary>World x the camera must reach before the next insertion.</summary>
    public float nextLemurInsert;
    /// <summary>Seconds between insertion checks.</summary>
    public float checkInterval = 2f;
    /// <summary>World x up to which hand-made sequences are held back; 0 when no creature is pending.</summary>
    public float nextChasm;
    /// <summary>Shared material of the creature's flag; its colours show the difficulty.</summary>
    public Material? lemurFlagMaterial;
    /// <summary>Cached transform of the main camera.</summary>
    [NonSerialized] public Transform? storedCamera;

    bool warnedNoLadder, warnedNoImpassable;

    /// <summary>The main camera's transform, looked up again once the cached one is gone.</summary>
    public Transform? thisCamera
    {
        get
        {
            if (!storedCamera)
            {
                var cam = GameObject.FindGameObjectWithTag("MainCamera");
                storedCamera = cam ? cam!.transform : null;
            }
            return storedCamera;
        }
    }

    protected override void Start()
    {
        nextDifficultyIndex = 0;
        InvokeRepeating(CheckName, checkInterval, checkInterval);
    }

    /// <summary>The periodic check: inserts a creature when one is due, and forces a chasm on a chase that lasts too long.</summary>
    public void CheckInsert()
    {
        if (!lemursEnabled || ScoreManager.ZenMode) return;

        if (!lemurActive && !TutorialManager.tutorialActiveInsert && GameStateManager.currentGameState == GameState.Gameplay
            && CameraX() >= nextLemurInsert && GoalLevel() >= minRequiredGoalLevel)
            InsertLemur();

        if (lemurChasing && Player.currentPosition.X >= nextChasm && !TerrainManager.ChasmsAhead())
            InsertImpassableLemurSequence();
    }

    /// <summary>Takes the next rung of the ladder; the last rung repeats for every later creature.</summary>
    public LemurDifficulty? GetDifficulty()
    {
        if (difficultyLevels.Length == 0) return null;
        int index = Math.Min(nextDifficultyIndex, difficultyLevels.Length - 1);
        var level = difficultyLevels[index];
        if (lemurFlagMaterial) lemurFlagMaterial!.SetColor("_FillColor", level.color);
        nextDifficultyIndex = index + 1;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[LemurManager] Get Difficulty: {0} at {1:0.00} s", index, Time.GameTime), this);
        return level;
    }

    /// <summary>Puts a creature sequence into the course and holds other sequences back for the next rung's no-chasm distance.</summary>
    public void InsertLemur()
    {
        if (difficultyLevels.Length == 0 || lemurSequences.Length == 0)
        {
            if (!warnedNoLadder) Log.Warning("[LemurManager] No difficulty levels or creature sequences: no creature is inserted", this);
            warnedNoLadder = true;
            return;
        }
        var terrain = TerrainManager.Instance;
        var window = TerrainManager.keypoints;
        if (!terrain || window == null) return;

        var level = GetDifficulty();
        currentDifficulty = level;
        lemurActive = true;
        var sequence = lemurSequences[Rng.Range(0, lemurSequences.Length)];
        terrain!.InsertCustomSequence(sequence);
        // The rung after the one just taken, as the ladder has always been tuned.
        var next = difficultyLevels[Math.Min(nextDifficultyIndex, difficultyLevels.Length - 1)];
        nextChasm = window.mPosition.X + next.noChasmDistance;
    }

    /// <summary>Inserts one of the chasms the creature cannot cross.</summary>
    public void InsertImpassableLemurSequence()
    {
        var list = impassableLemurChasmSequences;
        if (list.Count == 0)
        {
            if (!warnedNoImpassable) Log.Warning("[LemurManager] No impassable chasm sequences: a chase is never forced to end", this);
            warnedNoImpassable = true;
            return;
        }
        var terrain = TerrainManager.Instance;
        var sequence = list[Rng.Range(0, list.Count)];
        if (terrain && sequence != null) terrain!.InsertCustomSequence(sequence);
    }

    /// <summary>
    /// True means the terrain must hold the sequence back: the camera has not passed
    /// <see cref="nextChasm"/> and the sequence is not one of the impassable chasms.
    /// </summary>
    public bool SequencePermitted(CustomSequence sequence)
    {
        return CameraX() <= nextChasm && !impassableLemurChasmSequences.Contains(sequence);
    }

    /// <summary>A creature woke: the chase begins, whatever the game state.</summary>
    public void LemurAlarmed()
    {
        lemurChasing = true;
        var hud = GuiGameplay.Instance;
        if (hud && hud!.elderSprite)
        {
            hud.elderSprite!.SetActive(true);
            GuiGameplay.FadeOpacity(hud.elderSprite, 0.8f, 1.5f);
        }
        DebugManager.AudioLog("[LemurManager] Post event: gameplay_lemur_wake");
        PlatformServices.Audio.PostEvent("gameplay_lemur_wake", gameObject);
        var score = ScoreManager.Instance;
        if (score) score!.TriggerScoreEvent(lemurWakeScoreEvent, false);
    }

    /// <summary>The creature was escaped: the next one is scheduled, and in a run the escape counts and scores.</summary>
    public void LemurEscaped(bool withSpeed)
    {
        lemurActive = false;
        lemurChasing = false;
        var hud = GuiGameplay.Instance;
        if (hud && hud!.elderSprite) GuiGameplay.FadeOpacity(hud.elderSprite, 0f, 1.5f);

        nextChasm = 0f;
        var window = TerrainManager.keypoints;
        float end = window != null ? window.mPosition.X : CameraX();
        nextLemurInsert = end + lemurSpacing.random;

        if (GameStateManager.currentGameState != GameState.Gameplay) return;
        DebugManager.AudioLog("[LemurManager] Post event: gameplay_lemur_escape");
        PlatformServices.Audio.PostEvent("gameplay_lemur_escape", gameObject);
        var stats = StatsManager.Instance;
        if (stats)
        {
            stats!.currentRun.lemursEscaped++;
            stats.statsProfile.lemursEscaped++;
            if (withSpeed)
            {
                stats.currentRun.lemursEscapedWithSpeed++;
                stats.statsProfile.lemursEscapedWithSpeed++;
            }
        }
        var score = ScoreManager.Instance;
        if (score) score!.TriggerScoreEvent(lemurEscapeScoreEvent, false);
    }

    /// <summary>Gives the active creature the rung at the next index and shows its colour on the flag's trim.</summary>
    public void SetDifficulty()
    {
        if (nextDifficultyIndex < 0 || nextDifficultyIndex >= difficultyLevels.Length)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[LemurManager] No difficulty level {0} to set", nextDifficultyIndex), this);
            return;
        }
        var level = difficultyLevels[nextDifficultyIndex];
        if (activeLemur) activeLemur!.difficulty = level;
        if (lemurFlagMaterial) lemurFlagMaterial!.SetColor("_AccentColor", level.color);
    }

    float CameraX()
    {
        var cam = thisCamera;
        return cam ? cam!.Position.X : Player.currentPosition.X;
    }

    static int GoalLevel()
    {
        var goals = GoalManager.Instance;
        return goals ? goals!.currentLevel : 0;
    }
}
