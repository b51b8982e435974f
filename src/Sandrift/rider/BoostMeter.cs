/*
 * Drives a debug panel's sliders and labels from the player singleton and from a scene object
 * found by name. Both targets are looked up at start and again on each scene load heard while the
 * component is enabled, and the per-frame update does nothing unless both exist. Speed is measured
 * from the object's change of position between frames, so the lookup and the update share the last
 * sampled position. Label text is rewritten only when its source value differs from the one last
 * written.
 */
using System.Globalization;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;

namespace Sandrift.Rider;

/// <summary>
/// The debug read-out of speed and boost: the rider's speed against its limits, the true speed of the
/// smoothed camera target ("SmoothBuffer"), the boost and its level. The shown speed refreshes twice
/// a second.
/// </summary>
public class BoostMeter : ScriptBehaviour
{
    public const string TrueTransformName = "SmoothBuffer";

    public SpeedBarObjects speedBarObjects = new();
    public float playerSpeed;
    public float speedScale;
    public float timeleft;
    public Player? playerScript;
    public Transform? trueTransform;
    public Vector3 lastTruePosition;

    bool missingLogged;
    /// <summary>
    /// Start values no real reading is expected to match, so the first comparison writes each
    /// label; NaN differs from every number, itself included.
    /// </summary>
    int shownSpeed = int.MinValue, shownLevel = int.MinValue;
    float shownMin = float.NaN, shownMax = float.NaN;
    Action<Scene>? onSceneLoaded;

    protected override void Start() => FindTargets();

    protected override void OnEnable()
    {
        if (speedBarObjects.panel != null) speedBarObjects.panel.SetActive(true);
        SceneManager.sceneLoaded += onSceneLoaded ??= OnSceneLoaded;
    }

    protected override void OnDisable()
    {
        if (speedBarObjects.panel != null) speedBarObjects.panel.SetActive(false);
        SceneManager.sceneLoaded -= onSceneLoaded;
    }

    void OnSceneLoaded(Scene scene) => FindTargets();

    void FindTargets()
    {
        playerScript = Player.Instance;
        var buffer = GameObject.Find(TrueTransformName);
        trueTransform = buffer != null ? buffer.transform : null;
        // Seeds the sample, so the first speed is not measured from the origin or from a position
        // in the previous scene.
        if (trueTransform != null) lastTruePosition = trueTransform.Position;
        else if (!missingLogged)
        {
            // Stays set, so later scene loads without the object do not warn again.
            missingLogged = true;
            Log.Warning("[BoostMeter] No \"" + TrueTransformName + "\" object: the speed read-out shows nothing", this);
        }
    }

    protected override void Update()
    {
        var p = playerScript;
        if (p == null || !p || trueTransform == null || !trueTransform) return;
        float dt = Time.DeltaTime;
        var bar = speedBarObjects;
        // Paused, the change over no time has no speed: the sample waits and the sliders keep their values.
        if (dt > 0f)
        {
            var pos = trueTransform.Position;
            // All three axes count: 0.5 units moved in 0.02 s reads as 25 per second.
            var v = (pos - lastTruePosition) / dt;
            lastTruePosition = pos;
            var limit = p.speedLimit;
            if (bar.trueSlider != null) bar.trueSlider.value = limit.Scale(v.Length());
            if (bar.speedMin != null && limit.min != shownMin)
            {
                shownMin = limit.min;
                bar.speedMin.text = limit.min.ToString("0", CultureInfo.InvariantCulture);
            }
            if (bar.speedMax != null && limit.max != shownMax)
            {
                shownMax = limit.max;
                bar.speedMax.text = limit.max.ToString("0", CultureInfo.InvariantCulture);
            }
            speedScale = p.speedScale;
            if (bar.slider != null) bar.slider.value = speedScale;
        }

        var board = p.snowboard;
        if (board != null && board)
        {
            if (bar.boostNeedle != null) bar.boostNeedle.value = board.boostScale;
            if (bar.boostLabel != null && board.currentBoostLevel != shownLevel)
            {
                shownLevel = board.currentBoostLevel;
                bar.boostLabel.text = "x" + shownLevel.ToString(CultureInfo.InvariantCulture);
            }
        }

        // Starting from 0, the first update samples at once. The reset drops any overshoot: with
        // 0.2 s frames the timer runs 0.3, 0.1, -0.1, so samples fall 0.6 s apart.
        timeleft -= dt;
        if (timeleft <= 0f)
        {
            timeleft = 0.5f;
            // The cast drops the fraction: 17.9 shows as 17.
            playerSpeed = (int)p.currentMagnitude;
        }
        if (bar.currentSpeedLabel != null && (int)playerSpeed != shownSpeed)
        {
            shownSpeed = (int)playerSpeed;
            bar.currentSpeedLabel.text = shownSpeed.ToString(CultureInfo.InvariantCulture);
        }
    }
}
