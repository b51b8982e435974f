using System.Numerics;
using Sandrift.Engine;
using Sandrift.Terrain;

namespace Sandrift.Rendering;

/// <summary>
/// What the three sprite shadows share: the designer values, the registration with the graphics
/// manager's shadow switch, the strip test on enable, the shadow length taken in the physics step
/// and the pose change test.
/// </summary>
public abstract class SpriteShadowBase : ScriptBehaviour
{
    public SpriteShadowFlat.HeightMode heightMode;
    /// <summary>Factors on the shadow length, the terrain's curve depth and its slope adjustment.</summary>
    public float lengthModifier = 1f, curveModifier = 1f, slopeModifier = 1f;
    /// <summary>Blend the terrain normal and direction over time instead of copying them.</summary>
    public bool lerpNormal;
    /// <summary>Blend rate per second.</summary>
    public float lerpSpeed = 20f;

    [NonSerialized] public bool init, hasChanged;
    /// <summary>World height of the object when the shadow was set up or last enabled.</summary>
    [NonSerialized] public float startHeight;
    [NonSerialized] public Vector3 currentPosition, previousPosition;
    [NonSerialized] public Quaternion currentRotation, previousRotation;
    [NonSerialized] public TerrainInfo terrainBelow;
    [NonSerialized] public float shadowLength, shadowDirection, shadowLengthPrev, shadowDirectionPrev;
    [NonSerialized] public GameObject? thisObj, shadowObj;
    [NonSerialized] public Transform? thisTrans, shadowTrans;

    /// <summary>Creates the shadow child; leaves <see cref="init"/> false when there is nothing to shadow.</summary>
    public abstract void SetUp();

    /// <summary>The physics step and the frame work only while this holds (the engine-sprite shadow also asks for the view).</summary>
    protected virtual bool Working => init && shadowObj!.ActiveSelf;

    protected override void Awake()
    {
        var graphics = GraphicsManager.Instance;
        if (graphics) graphics!.shadowScripts.Add(this);
        if (GraphicsManager.currentGraphicsSettings.enableShadows) SetUp();
        else enabled = false;
    }

    protected override void OnEnable()
    {
        if (!init) SetUp();
        if (!init) return;
        startHeight = thisTrans!.Position.Y;
        // Tested only here: sprites far in front of or behind the ground strip have no ground to shadow.
        float z = thisTrans.Position.Z;
        shadowObj!.SetActive(z >= -2f && z <= 2f);
        hasChanged = true;
    }

    protected override void OnDisable()
    {
        if (shadowObj) shadowObj!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        var graphics = GraphicsManager.Instance;
        if (graphics) graphics!.shadowScripts.Remove(this);
    }

    protected override void FixedUpdate()
    {
        if (!Working) return;
        if (FlatShadow.TakeLength(lengthModifier, ref shadowLength, ref shadowDirection, ref shadowLengthPrev, ref shadowDirectionPrev)) hasChanged = true;
    }

    /// <summary>Notes a moved or turned object as a change.</summary>
    protected void CheckPose()
    {
        currentPosition = thisTrans!.Position;
        currentRotation = thisTrans.Rotation;
        if (currentPosition == previousPosition && currentRotation == previousRotation) return;
        previousPosition = currentPosition;
        previousRotation = currentRotation;
        hasChanged = true;
    }
}
