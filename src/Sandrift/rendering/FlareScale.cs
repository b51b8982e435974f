/*
 * Each update turns the parent's height relative to a followed transform into one factor, which
 * drives the local scale, the local position and, if asked, the alpha handed to the vertex colour
 * script. With blocking on, a timer in the same step recounts the hidden sample points, and the
 * eased result multiplies that alpha. The count is kept between checks, so the fade moves every
 * frame while rays are cast only at intervals.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Rendering;

/// <summary>
/// A flare that grows and fades with its parent's height above the followed rig (the sun's
/// flare) and dims when the terrain stands between it and the camera.
/// </summary>
public class FlareScale : ScriptBehaviour
{
    public MinMaxFloat heightRange = new(0f, 1f);
    public MinMaxVector3 scaleOffset = new(Vector3.One, Vector3.One);
    public MinMaxVector3 positionOffset;
    public Transform? followTrans;
    public Transform? thisTrans;
    public VertexColorGlobal? vertexColorScript;
    public bool scaleAlpha;
    public bool blockBehindCollider;
    public int blockCheckerCount = 4;
    /// <summary>Kept with the data; not read.</summary>
    public int blockCheckerCountVideoCapture = 80;
    public float blockCheckerRadius;
    public LayerMask blockLayer;
    public float blockDimTime = 0.1f;
    public float blockCheckInterval = 0.2f;
    public Curve? blockDimCurve;
    [NonSerialized] float blockAlpha = 1f;
    [NonSerialized] float blockCheckTimer;
    [NonSerialized] int blockCount;
    [NonSerialized] Camera? storedCamera;

    public float BlockAlpha => blockAlpha;
    public int BlockCount => blockCount;

    protected override void Awake() => thisTrans ??= transform;

    protected override void Update()
    {
        bool running = Time.TimeScale > 0f && Application.IsPlaying;
        // With time stopped the fade runs on unscaled time, so it still reaches its target during
        // a pause.
        Step(running ? Time.DeltaTime : Time.UnscaledDeltaTime, Time.UnscaledDeltaTime);
    }

    public void Step(float dt, float unscaledDt)
    {
        var t = thisTrans ? thisTrans! : transform;
        // The parent's height is read because this step writes the flare's own local position,
        // which would otherwise feed back into the next factor.
        float parentY = t.Parent ? t.Parent!.Position.Y : t.Position.Y;
        float followY = followTrans ? followTrans!.Position.Y : 0f;
        float s = heightRange.Scale(parentY - followY);
        t.LocalScale = scaleOffset.Lerp(s);
        t.LocalPosition = positionOffset.Lerp(s);
        if (!vertexColorScript) return;
        float a = scaleAlpha ? 1f - s : 1f;
        if (blockBehindCollider)
        {
            // The timer starts at zero, so the first step with blocking on counts at once.
            blockCheckTimer -= unscaledDt;
            if (blockCheckTimer <= 0f)
            {
                CountBlocks(t.Position);
                blockCheckTimer = blockCheckInterval;
            }
            // At least 1, so a checker count of 0 casts no rays and divides 0 by 1, reading as
            // fully visible.
            int n = Math.Max(1, blockCheckerCount);
            // One hidden point of 4 gives a visible share of 0.75, which the curve, when set, maps
            // to the target.
            float target = blockDimCurve != null ? blockDimCurve.Evaluate(1f - (float)blockCount / n) : 1f - (float)blockCount / n;
            // A 0.02 s step with a dim time of 0.1 closes a fifth of the remaining gap; a dim time
            // of 0 jumps to the target.
            blockAlpha = Mathx.Lerp(blockAlpha, target, blockDimTime > 0f ? dt / blockDimTime : 1f);
            a *= blockAlpha;
        }
        vertexColorScript!.alphaDim = a;
    }

    // Points round the flare, carried through the screen onto the gameplay plane: a short upward
    // ray there hits the terrain when the terrain hides that part of the flare.
    void CountBlocks(Vector3 centre)
    {
        // Reset before the camera test, so having no camera counts as unblocked.
        blockCount = 0;
        storedCamera ??= Camera.main;
        if (!storedCamera) return;
        var cam = storedCamera!;
        // Distance to the plane z = 0, for a camera looking along the z axis.
        float depth = MathF.Abs(cam.transform.Position.Z);
        int n = Math.Max(1, blockCheckerCount);
        for (int i = 0; i < blockCheckerCount; i++)
        {
            float angle = (float)i / n * 360f * Mathx.Deg2Rad;
            var p = centre + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * blockCheckerRadius;
            var screen = cam.WorldToScreenPoint(p);
            var onPlane = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, depth));
            if (Physics2D.Raycast(new Vector2(onPlane.X, onPlane.Y), Vector2.UnitY, 0.1f, blockLayer)) blockCount++;
        }
    }
}
