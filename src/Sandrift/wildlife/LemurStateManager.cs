using System.Globalization;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Terrain;
using Sandrift.UI;

namespace Sandrift.Wildlife;

/// <summary>
/// The state machine of one chasing creature: it sleeps until the rider comes near, wakes, chases
/// from behind with a distance popup, attaches, hangs and stops, and reports waking and escape to
/// the manager. With Kivo it also pulls nearby coins to the rider.
/// </summary>
[ExecutionOrder(LemurAnimation.Order - 1)]
public class LemurStateManager : VideoCaptureCachable, ITriggerEvent
{
    /// <summary>Clearance either side of a chasm within which a chase ends.</summary>
    const float ChasmClearance = 30f;
    /// <summary>Screen padding the distance popup slides out to.</summary>
    const float PopupSlideTarget = 170f;
    const string WakeText = "!";

    public LemurAnimation? lemurAnimation;
    public LemurMovement? lemurMovement;
    public LemurState currentState = LemurState.Sleeping;
    /// <summary>Rider board angles in which an attached creature hangs.</summary>
    public MinMaxFloat hangingAngleRange = new(90f, 270f);
    /// <summary>Rider board angles in which a hanging creature lets go.</summary>
    public MinMaxFloat dropAngleRange = new(160f, 200f);
    /// <summary>The creature's right edge is not left of the camera view.</summary>
    [NonSerialized] public bool isVisible_Left;
    /// <summary>This creature's rung of the difficulty ladder.</summary>
    public LemurDifficulty difficulty = new();
    public float popupUpdateInterval = 0.5f;
    public PopupNotification.Settings? distancePopupSettings;
    [NonSerialized] public float popupUpdateTimer;
    /// <summary>Radius of the companion's coin pull.</summary>
    public float collectableRadius = 1f;
    /// <summary>The chasing creature has been on screen at least once.</summary>
    [NonSerialized] public bool seenOnce;
    [NonSerialized] public PopupNotification? distancePopup;
    [NonSerialized] public Transform? thisTrans, playerTrans;
    [NonSerialized] public CameraScript? camScript;
    /// <summary>Seconds between ambient calls while chasing.</summary>
    public MinMaxFloat ambientEventTime = new(6f, 12f);
    [NonSerialized] public float targetAmbientTime;
    [NonSerialized] public float currentAmbientTime;

    // Distance texts by value, made once each, so the popup's refresh makes no new string.
    static readonly Dictionary<int, string> DistanceTexts = new();
    string? shownText;

    protected override void Awake() => FindSceneObjects();

    protected override void OnEnable()
    {
        // The pooled creature outlives a scene reload; the rider and camera it cached do not.
        FindSceneObjects();
        ChangeState(LemurState.Sleeping, true);
        var manager = LemurManager.Instance;
        if (!manager) return;
        manager!.activeLemur = this;
        if (manager.currentDifficulty != null) difficulty = manager.currentDifficulty;
    }

    protected override void OnDisable()
    {
        HidePopup();
        seenOnce = false;
    }

    void FindSceneObjects()
    {
        thisTrans = transform;
        RiderLookup.Refresh(ref playerTrans, ref camScript);
    }

    /// <summary>The only way the state changes: animation and movement hear of it first, while the old state still stands.</summary>
    public void ChangeState(LemurState newState, bool updateAnimator)
    {
        if (newState == currentState) return;
        if (lemurAnimation) lemurAnimation!.ChangeState(newState, updateAnimator);
        if (lemurMovement) lemurMovement!.ChangeState(newState, currentState);
        if (newState == LemurState.Alarmed) Wake();
        currentState = newState;
    }

    void Wake()
    {
        var popups = PopupNotificationManager.Instance;
        if (popups && distancePopupSettings != null)
        {
            HidePopup();
            distancePopup = popups!.SpawnPopup(distancePopupSettings, false);
            if (distancePopup)
            {
                distancePopup!.disableIfHidden = false;
                // Starts tucked in at the edge and slides out while it is shown.
                distancePopupSettings.screenPaddingOffset.Y = 0f;
                shownText = null;
            }
        }
        var stats = StatsManager.Instance;
        if (stats)
        {
            stats!.currentRun.lemursWoken++;
            stats.statsProfile.lemursWoken++;
        }
        var manager = LemurManager.Instance;
        if (manager) manager!.LemurAlarmed();
    }

    /// <summary>The rider got away: the creature slows to a stop and the manager hears of it.</summary>
    public void Escape(bool withSpeed)
    {
        ChangeState(LemurState.Stopping, true);
        var manager = LemurManager.Instance;
        if (manager) manager!.LemurEscaped(withSpeed);
    }

    public virtual void OnTriggerEnterEvent(GameObject? obj)
    {
        if (currentState == LemurState.Sleeping) ChangeState(LemurState.Alarmed, true);
    }

    public virtual void OnTriggerStayEvent(GameObject? obj) { }

    public virtual void OnTriggerExitEvent(GameObject? obj) { }

    /// <summary>Closes the distance popup with its animation and forgets it.</summary>
    public void HidePopup()
    {
        if (!distancePopup) return;
        distancePopup!.Hide(true);
        distancePopup = null;
    }

    protected override void Update()
    {
        if (!camScript || !lemurMovement) return;
        var bounds = camScript!.cameraBounds;
        float x = thisTrans!.Position.X;
        float viewMinX = bounds.Min.X;
        isVisible_Left = viewMinX <= x + lemurMovement!.thisSize.X;
        float dt = TimeManager.smoothDeltaTime;

        switch (currentState)
        {
            case LemurState.Sleeping:
                if (lemurMovement.distanceFromPlayer > difficulty.loseDistance)
                {
                    Escape(false);
                    if (RetireWhenLeftBehind()) return;
                }
                break;
            case LemurState.Stopped:
                if (RetireWhenLeftBehind()) return;
                break;
            case LemurState.Alarmed:
                if (!isVisible_Left)
                {
                    ChangeState(LemurState.Chasing, true);
                    targetAmbientTime = ambientEventTime.random;
                }
                break;
            case LemurState.Chasing:
                UpdateAmbient(dt);
                if (isVisible_Left) seenOnce = true;
                var player = Player.Instance;
                if ((player && player!.inChasm) || TerrainManager.InChasm(x, ChasmClearance)) Escape(false);
                break;
            case LemurState.Attached:
            {
                float angle = BoardAngle();
                if (angle > hangingAngleRange.min && angle < hangingAngleRange.max) ChangeState(LemurState.Hanging, true);
                break;
            }
            case LemurState.Hanging:
            {
                float angle = BoardAngle();
                if (angle > dropAngleRange.min && angle < dropAngleRange.max) lemurMovement.JumpToTerrain();
                else if (angle <= hangingAngleRange.min || angle >= hangingAngleRange.max) ChangeState(LemurState.Attached, true);
                break;
            }
            case LemurState.Stopping:
                if (lemurMovement.currentSpeed <= lemurMovement.stopSpeed) ChangeState(LemurState.Stopped, true);
                HidePopup();
                break;
        }

        UpdatePopup(x, viewMinX, dt);
        if (CompanionActive()) PullCoins(x, thisTrans.Position.Y);
    }

    /// <summary>Hands the template root back to the course's pool once the view has left the creature behind.</summary>
    bool RetireWhenLeftBehind()
    {
        if (isVisible_Left) return false;
        var root = transform.Parent;
        (root ? root!.gameObject : gameObject).SetActive(false);
        return true;
    }

    void UpdateAmbient(float dt)
    {
        currentAmbientTime += dt;
        if (currentAmbientTime <= targetAmbientTime) return;
        currentAmbientTime = 0f;
        targetAmbientTime = ambientEventTime.random;
        DebugManager.AudioLog("[LemurStateManager] Post event: gameplay_lemur_ambient");
        PlatformServices.Audio.PostEvent("gameplay_lemur_ambient", gameObject);
    }

    static float BoardAngle()
    {
        var player = Player.Instance;
        return player ? player!.playerAngle : 0f;
    }

    /// <summary>Per-frame update of the distance popup.</summary>
    public void UpdatePopup()
    {
        if (!camScript || !thisTrans) return;
        UpdatePopup(thisTrans!.Position.X, camScript!.cameraBounds.Min.X, TimeManager.smoothDeltaTime);
    }

    void UpdatePopup(float x, float viewMinX, float dt)
    {
        var popup = distancePopup;
        if (!popup || popup!.settings == null) return;
        var settings = popup.settings;
        if (settings.screenPaddingOffset.Y < PopupSlideTarget)
            settings.screenPaddingOffset.Y = Mathx.MoveTowards(settings.screenPaddingOffset.Y, PopupSlideTarget, PopupSlideTarget * 0.5f * dt);

        if (currentState == LemurState.Alarmed)
        {
            SetText(popup, WakeText);
            return;
        }

        popup.alpha = Mathx.Lerp(popup.alpha, x < viewMinX ? 1f : 0f, 5f * dt);
        if (popupUpdateTimer <= 0f)
        {
            SetText(popup, DistanceText((int)Player.currentPosition.X - (int)x));
            popupUpdateTimer = popupUpdateInterval;
        }
        else popupUpdateTimer -= dt;
    }

    void SetText(PopupNotification popup, string text)
    {
        if (ReferenceEquals(shownText, text)) return;
        shownText = text;
        popup.message = text;
    }

    /// <summary>The whole-metre distance with its unit, made once per value.</summary>
    public static string DistanceText(int metres)
    {
        if (!DistanceTexts.TryGetValue(metres, out var text))
        {
            text = metres.ToString(CultureInfo.InvariantCulture) + "m";
            DistanceTexts[metres] = text;
        }
        return text;
    }

    static bool CompanionActive()
    {
        var characters = CharacterManager.Instance;
        return characters && characters!.currentCharacter == Character.Type.Kivo;
    }

    /// <summary>Sends coins within reach of the companion flying to the rider.</summary>
    void PullCoins(float x, float y)
    {
        var list = CollectableManager.magnetisedCollectables;
        var here = new Vector2(x, y);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            if (!item.obj || !item.obj.ActiveInHierarchy || !item.script || item.script.magnetised) continue;
            var at = item.trans.Position;
            if (!DistanceUtility.InCircleRadius(collectableRadius, here, new Vector2(at.X, at.Y))) continue;
            var particles = ParticleManager.Instance;
            if (particles) particles!.PlayCoins(at);
            item.script.Magnetise();
        }
    }
}
