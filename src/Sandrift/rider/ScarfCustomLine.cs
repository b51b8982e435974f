using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Tweening;
using Sandrift.Rendering;

namespace Sandrift.Rider;

/// <summary>
/// A scarf drawn as a chain of joints dragged behind its anchor object: each joint follows the one
/// before at the segment length, may sag under gravity and flutters across the rider's motion,
/// faster and wider the faster the rider goes. The chain is shown as a camera-facing ribbon.
/// </summary>
[ExecutionOrder(LateOrder)]
public class ScarfCustomLine : ScriptBehaviour
{
    /// <summary>After the rig's anchors and sprites have moved, before the ribbon rebuilds.</summary>
    public const int LateOrder = CharacterManager.LateOrder + 30;

    public string scarfName = "Scarf";
    /// <summary>Length factor, set each frame by the scarf meter.</summary>
    public float lengthScale = 1f;
    /// <summary>Joints per length unit (R).</summary>
    public int scarfJointResolution = 4;
    /// <summary>Length units; the chain has R × this many joints.</summary>
    public int scarfLength = 3;
    public float startThickness = 0.1f, endThickness = 0.1f;
    public Material? playerMaterial;
    public Vector2 uvScale = Vector2.One;
    public Color colorTint = Color.White;
    public bool allowFlutter = true;
    public float flutterHeight = 30f;
    public float flutterSpeed = 20f;
    public bool useGravity;
    public float gravityMultiplier = 0.5f;
    public bool fixedLength;
    public bool warningAboutFixedLength;
    public bool pinchEnd = true;
    public Transform? attachedObject;
    public float segmentLength;
    public float segmentLengthModifier = 1f;
    public float segmentLengthMin;

    [NonSerialized] public int numberOfJoints;
    [NonSerialized] public float segmentLengthStart;
    [NonSerialized] public Vector3 currentPosition;
    [NonSerialized] public List<float> x = new(), y = new();
    [NonSerialized] public float angle;
    public const float toDegrees = 0.017453292f;
    [NonSerialized] public float flutterValue;
    [NonSerialized] public Vector3 playerVelocityCross;
    [NonSerialized] public CustomLineRenderer? lineRenderer;
    [NonSerialized] public Player? player;
    [NonSerialized] public GameObject? lineObj;
    [NonSerialized] public MeshRenderer? lineMeshRenderer;

    /// <summary>The shared parent of every scarf ribbon, made by the first scarf that starts.</summary>
    public static GameObject? scarfPool;

    Transform? thisTrans;
    GameObject? thisObj;
    bool started;

    protected override void Awake()
    {
        thisTrans = transform;
        thisObj = gameObject;
        player = Player.Instance;
    }

    protected override void Start()
    {
        int r = Math.Max(1, scarfJointResolution);
        numberOfJoints = Math.Max(1, r * scarfLength);
        segmentLengthStart = 0.8f / r;
        flutterHeight /= 300f;
        x.Clear();
        y.Clear();
        for (int i = 0; i < numberOfJoints; i++)
        {
            x.Add(0f);
            y.Add(0f);
        }
        if (!scarfPool)
        {
            scarfPool = new GameObject("Scarfs");
            scarfPool!.transform.Position = Vector3.Zero;
        }
        lineObj = new GameObject(scarfName);
        lineObj.transform.SetParent(scarfPool!.transform, false);
        lineRenderer = lineObj.AddComponent<CustomLineRenderer>();
        lineMeshRenderer = lineObj.GetComponent<MeshRenderer>();
        if (lineMeshRenderer != null) lineMeshRenderer.sharedMaterial = playerMaterial;
        lineRenderer.SetVertexCount(numberOfJoints);
        lineRenderer.SetWidths(startThickness, endThickness, false);
        lineRenderer.SetColor(colorTint, colorTint);
        if (pinchEnd) lineRenderer.SetWidth(numberOfJoints - 1, 0f);
        var p = thisTrans!.Position;
        // Each joint starts on its predecessor, so the chain unfolds straight behind the anchor at
        // the length its first frame gives it (from all-zero joints it would fold back and forth).
        float designed = segmentLength;
        if (!fixedLength) segmentLength = segmentLengthMin + segmentLengthStart * lengthScale * segmentLengthModifier;
        DragSegment(0, p.X, p.Y, true);
        for (int i = 1; i < numberOfJoints; i++)
        {
            x[i] = x[i - 1];
            y[i] = y[i - 1];
            DragSegment(i, x[i - 1], y[i - 1], false);
        }
        if (!fixedLength) segmentLength = designed;
        if (fixedLength)
        {
            if (warningAboutFixedLength) Log.Warning("[ScarfCustomLine] Scarf has fixed length. Consider disabling before build.", this);
        }
        else segmentLength = 0f;
        started = true;
        if (!IsActiveAndEnabled) lineObj.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (!started) return;
        if (!fixedLength) segmentLength = segmentLengthMin + segmentLengthStart * lengthScale * segmentLengthModifier;
        var v = player ? player!.currentVelocity : Vector3.Zero;
        var cross = new Vector3(v.Y, -v.X, 0f);
        // Not yet moving (no velocity, or none measured yet): no flutter direction.
        playerVelocityCross = float.IsFinite(cross.X) && float.IsFinite(cross.Y) ? Mathx.Normalized(cross) * Time.TimeScale : Vector3.Zero;
        currentPosition = thisTrans!.Position;
        float speedScale = player ? player!.speedScale : 0f;
        angle += flutterSpeed * Time.DeltaTime * (20f * speedScale + 10f);
        if (angle > 360f) angle -= 360f;
        flutterValue = MathF.Sin(angle * toDegrees) * flutterHeight * (0.5f + 0.5f * speedScale);
        DragSegment(0, currentPosition.X, currentPosition.Y, true);
        for (int i = 1; i < numberOfJoints; i++) DragSegment(i, x[i - 1], y[i - 1], false);
        if (lineRenderer) lineRenderer!.uvScale = new Vector2(segmentLength * numberOfJoints * uvScale.X, uvScale.Y);
        if (attachedObject && lineRenderer) attachedObject!.Position = lineRenderer!.GetPosition(numberOfJoints - 1);
    }

    // Places joint i: at (xin, yin) when init, else one segment from its predecessor at (xin, yin).
    void DragSegment(int i, float xin, float yin, bool init)
    {
        if (init)
        {
            x[i] = xin;
            y[i] = yin;
        }
        else
        {
            // Math.Atan2(0, 0) is 0: a joint on its predecessor goes to its left.
            float theta = MathF.Atan2(yin - y[i], xin - x[i]);
            x[i] = xin - MathF.Cos(theta) * segmentLength;
            y[i] = yin - MathF.Sin(theta) * segmentLength;
            if (useGravity) y[i] -= gravityMultiplier * Time.DeltaTime;
        }
        int r = Math.Max(1, scarfJointResolution);
        if (allowFlutter && Time.TimeScale > 0f && i <= r)
        {
            float k = (float)i / (2 * r) * flutterValue;
            x[i] += playerVelocityCross.X * k;
            y[i] += playerVelocityCross.Y * k;
        }
        if (lineRenderer) lineRenderer!.SetPosition(i, new Vector3(x[i], y[i], thisTrans!.Position.Z));
    }

    /// <summary>Both thicknesses; the last joint stays pinched to nothing with <see cref="pinchEnd"/>.</summary>
    public void SetThickness(float thickness)
    {
        startThickness = endThickness = thickness;
        if (!lineRenderer) return;
        lineRenderer!.SetWidths(thickness, thickness, false);
        if (pinchEnd) lineRenderer.SetWidth(numberOfJoints - 1, 0f);
    }

    public void SetColor(Color c)
    {
        colorTint = c;
        if (lineRenderer) lineRenderer!.SetColor(c, c);
    }

    /// <summary>Grows or shrinks the scarf's length factor over <paramref name="time"/> seconds, fast at first.</summary>
    public void AnimateLength(float lengthStart, float lengthEnd, float time)
    {
        Tween.Value(thisObj, lengthStart, lengthEnd, time, LengthUpdate).SetEase(EaseType.QuadOut); // ease code 2 (out-quad)
    }

    public void LengthUpdate(float value) => segmentLengthModifier = value;

    protected override void OnEnable()
    {
        // The first enable comes before the ribbon exists.
        if (lineObj) lineObj!.SetActive(true);
    }

    protected override void OnDisable()
    {
        Tween.Cancel(thisObj);
        if (lineObj) lineObj!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (lineObj) Destroy(lineObj);
    }
}
