using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Rendering;
using Sandrift.Rider;

namespace Sandrift.Services;

/// <summary>
/// The scenery behind the title's crossover page. The title's drag drives it from 0 (title) to 1
/// (crossover): past a hair it freezes the sky's clock and weather, hides the rider and pans the
/// camera; the balloon rises, the sky blends into the sibling game's light and, past the swap point,
/// the background changes and its ambience starts. Back below the hair everything is as it was.
/// </summary>
public class BrevanderCrossoverScene : Singleton<BrevanderCrossoverScene>
{
    /// <summary>Drag values at or below this count as the title itself.</summary>
    public const float EnterThreshold = 0.01f;
    public const string PlayerAndBoardName = "Player and Board";
    public const float PlayerLift = 300f;

    public GameObject? crossoverSceneParent;
    public GameObject? mainSceneParent;
    public Transform? crossoverSceneCenter;
    public GameObject[] crossoverBackgroundElements = Array.Empty<GameObject>();
    public GameObject[] mainBackgroundElementsToToggleRenderers = Array.Empty<GameObject>();
    public GameObject[] mainBackgroundElementsToToggleActive = Array.Empty<GameObject>();
    public GameObject? largeBalloon;
    public UIPanel? titlePanel;
    public Curve? titleAlphaCurve;
    public float sceneSwapTriggerPoint = 0.5f;
    public MinMaxVector3 balloonPosition;
    public float maxBalloonRotation;
    public Curve? crossoverLightingBlendCurve;
    /// <summary>The lighting clock speed saved on entering the crossover; set exactly while in it.</summary>
    [NonSerialized] public float? clockSpeedBeforeCrossover;
    /// <summary>The background is swapped to the crossover's.</summary>
    [NonSerialized] public bool triggerPointPassed;
    public LightingSchemeGradient? brevanderLighting;
    public VertexColorGlobal? crossoverSunFlare;
    public Curve? crossoverSunFlareAlphaCurve;
    public Curve? crossoverCameraCurve;
    [NonSerialized] public GameObject? playerAndBoard;
    [NonSerialized] public Vector3 playerAndBoardPositionBeforeCrossover;

    readonly List<Renderer> rendererScratch = new();

    protected override void Awake()
    {
        base.Awake();
        enabled = true;
        if (crossoverSceneParent) crossoverSceneParent!.SetActive(false);
    }

    protected override void OnEnable()
    {
        playerAndBoard = GameObject.Find(PlayerAndBoardName);
    }

    /// <summary>Drives the crossover scenery with the drag value, 0 (title) to 1 (crossover).</summary>
    public void UpdateTransition(float value)
    {
        if (value > EnterThreshold && clockSpeedBeforeCrossover == null) SetTransitionState(true);
        else if (value <= EnterThreshold && clockSpeedBeforeCrossover != null) SetTransitionState(false);

        if (value > 0f)
        {
            var cam = CameraScript.Instance;
            if (cam)
            {
                cam!.useCustomOffset = true;
                cam.customOffset = new Vector3(crossoverSceneCenter ? crossoverSceneCenter!.Position.X : 0f, 0f, 0f);
                cam.pauseEase = (int)TweenEaseType.linear;
                cam.pauseScale = 2f * Evaluate(crossoverCameraCurve, value * 0.5f, value * 0.5f);
            }
            if (largeBalloon)
            {
                var t = largeBalloon!.transform;
                t.Position = balloonPosition.min + (balloonPosition.max - balloonPosition.min) * value;
                var e = t.EulerAngles;
                t.EulerAngles = new Vector3(e.X, value * maxBalloonRotation, e.Z);
            }
            var lighting = LightingManager.Instance;
            if (lighting)
            {
                lighting!.BlendSchemes();
                if (brevanderLighting != null) lighting.AddScheme(brevanderLighting, Evaluate(crossoverLightingBlendCurve, value, value));
                lighting.UpdateLighting();
            }
            if (titlePanel) titlePanel!.alpha = Evaluate(titleAlphaCurve, value, 1f - value);
            if (crossoverSunFlare) crossoverSunFlare!.alpha = Evaluate(crossoverSunFlareAlphaCurve, value, value);
        }

        // Exactly at the swap point nothing changes, so a drag resting there never flickers.
        if (value > sceneSwapTriggerPoint && !triggerPointPassed)
        {
            triggerPointPassed = true;
            SwapBackground(true);
        }
        else if (value < sceneSwapTriggerPoint && triggerPointPassed)
        {
            triggerPointPassed = false;
            SwapBackground(false);
        }
    }

    /// <summary>Enters (true) or leaves (false) the crossover: the sky's clock, weather, balloon, scenery, rider and camera.</summary>
    public void SetTransitionState(bool start)
    {
        var lighting = LightingManager.Instance;
        if (start)
        {
            if (lighting)
            {
                lighting!.enabled = false;
                clockSpeedBeforeCrossover = lighting.clockSpeed;
                lighting.clockSpeed = 0f;
                lighting.autoWeather = false;
            }
            else clockSpeedBeforeCrossover = 0f;
            SetActive(largeBalloon, true);
            SetActive(crossoverSceneParent, true);
            SwapBackground(false);
            if (!playerAndBoard) playerAndBoard = GameObject.Find(PlayerAndBoardName);
            if (playerAndBoard)
            {
                var t = playerAndBoard!.transform;
                playerAndBoardPositionBeforeCrossover = t.Position;
                t.Position = playerAndBoardPositionBeforeCrossover + new Vector3(0f, PlayerLift, 0f);
            }
        }
        else
        {
            if (lighting)
            {
                lighting!.clockSpeed = clockSpeedBeforeCrossover ?? lighting.clockSpeed;
                lighting.autoWeather = true;
                lighting.enabled = true;
                lighting.CalculateLighting(true);
            }
            clockSpeedBeforeCrossover = null;
            SetActive(largeBalloon, false);
            SetActive(crossoverSceneParent, false);
            if (playerAndBoard) playerAndBoard!.transform.Position = playerAndBoardPositionBeforeCrossover;
            var cam = CameraScript.Instance;
            if (cam)
            {
                cam!.pauseEase = (int)TweenEaseType.easeInOutQuad;
                cam.pauseScale = 0f;
                cam.useCustomOffset = false;
            }
        }
    }

    /// <summary>Shows the crossover background (true) or the title's (false) and posts its ambience.</summary>
    public void SwapBackground(bool inCrossover)
    {
        SetActive(mainSceneParent, !inCrossover);
        foreach (var root in mainBackgroundElementsToToggleRenderers)
        {
            if (!root) continue;
            rendererScratch.Clear();
            root.GetComponentsInChildren(true, rendererScratch);
            foreach (var r in rendererScratch)
                if (r is MeshRenderer || r is SpriteRenderer) r.enabled = !inCrossover;
        }
        foreach (var o in mainBackgroundElementsToToggleActive) SetActive(o, !inCrossover);
        foreach (var o in crossoverBackgroundElements) SetActive(o, inCrossover);
        string ambience = inCrossover ? "game_ambience_crossover_start" : "game_ambience_crossover_exit";
        PlatformServices.Audio.PostEvent(ambience, gameObject);
        var debug = DebugManager.Instance;
        if (debug && debug!.debugAudio) Log.Info("[BrevanderCrossoverScene] Posted " + ambience, this);
    }

    static float Evaluate(Curve? curve, float t, float fallback) => curve != null ? curve.Evaluate(t) : fallback;

    static void SetActive(GameObject? o, bool active)
    {
        if (o && o!.ActiveSelf != active) o.SetActive(active);
    }
}
