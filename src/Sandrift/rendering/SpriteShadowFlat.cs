using System.Numerics;
using Sandrift.Engine;
using Sandrift.Terrain;

namespace Sandrift.Rendering;

/// <summary>
/// The flat terrain shadow of a batched sprite: a second quad on the shadow sheet, laid onto the
/// terrain below the sprite and recomputed only when something changed. Listed with the graphics
/// manager, whose shadow switch enables and disables it.
/// </summary>
public class SpriteShadowFlat : ScriptBehaviour
{
    /// <summary>Where the shadow's reference point comes from.</summary>
    public enum HeightMode { UseTerrainInfo = 0, FollowSprite = 1, Static = 2, GetOwnTerrainInfo = 3 }

    public HeightMode heightMode;
    /// <summary>Factors on the shadow length, the terrain's curve depth and its slope adjustment.</summary>
    public float lengthModifier = 1f, curveModifier = 1f, slopeModifier = 1f;
    /// <summary>Blend the terrain normal and direction over time instead of copying them.</summary>
    public bool lerpNormal;
    /// <summary>Blend rate per second.</summary>
    public float lerpSpeed = 20f;
    /// <summary>The sheet the shadow quad is drawn on (the shadow sheet).</summary>
    public int spriteSheetNumber = 2;

    [NonSerialized] public bool init, hasChanged, previousReverse;
    /// <summary>World height of the object when the shadow was set up or last enabled.</summary>
    [NonSerialized] public float startHeight;
    [NonSerialized] public Vector3 currentPosition, previousPosition;
    [NonSerialized] public Quaternion currentRotation, previousRotation;
    [NonSerialized] public TerrainInfo terrainBelow;
    [NonSerialized] public float shadowLength, shadowDirection, shadowLengthPrev, shadowDirectionPrev;
    [NonSerialized] public float curveDepth, slopeAdjust;
    [NonSerialized] public int previousFrame;
    [NonSerialized] public GameObject? thisObj, shadowObj;
    [NonSerialized] public Transform? thisTrans, shadowTrans;
    [NonSerialized] public SpriteInstance? sprite, shadowSprite;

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
        bool onStrip = z >= -2f && z <= 2f;
        shadowObj!.SetActive(onStrip);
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

    /// <summary>Creates the shadow child and its quad on the shadow sheet, a copy of the sprite's frame.</summary>
    public void SetUp()
    {
        if (init) return;
        sprite = GetComponent<SpriteInstance>();
        if (!sprite)
        {
            Log.Warning($"[SpriteShadowFlat] {name} has no batched sprite to shadow", this);
            return;
        }
        thisObj = gameObject;
        thisTrans = transform;
        shadowObj = FlatShadow.CreateChild(thisObj);
        shadowTrans = shadowObj.transform;
        var s = shadowObj.AddComponent<SpriteInstance>();
        s.sheetNumber = spriteSheetNumber;
        s.reverseSprite = sprite!.reverseSprite;
        s.planeSize = sprite.planeSize;
        s.planeOrientation = sprite.planeOrientation;
        s.frameGrid = sprite.frameGrid;
        s.UvDimensions = sprite.UvDimensions;
        s.lowerLeftUV = sprite.lowerLeftUV;
        s.currentFrame = sprite.currentFrame;
        // The quad must cover the sprite's own: our sprites are drawn off their object's origin.
        s.offset = sprite.offset;
        shadowSprite = s;
        s.Init();
        previousReverse = sprite.reverseSprite;
        previousFrame = sprite.currentFrame;
        startHeight = thisTrans.Position.Y;
        FlatShadow.CurveValues(curveModifier, slopeModifier, out curveDepth, out slopeAdjust);
        shadowLength = shadowLengthPrev = ShadowManager.CurrentLength * lengthModifier;
        shadowDirection = shadowDirectionPrev = ShadowManager.CurrentDirection;
        init = true;
        hasChanged = true;
    }

    /// <summary>Moves the shadow to another sheet (a caster added at run time was set up on the default one while waking).</summary>
    public void UseSheet(int sheet)
    {
        if (init && shadowSprite != null && shadowSprite.sheetNumber != sheet)
        {
            DestroyImmediate(shadowObj!);
            shadowObj = null;
            shadowSprite = null;
            init = false;
        }
        spriteSheetNumber = sheet;
        if (!init) SetUp();
        if (init && enabled && gameObject.ActiveInHierarchy) OnEnable();
    }

    protected override void FixedUpdate()
    {
        if (!init || !shadowObj!.ActiveSelf) return;
        shadowLength = ShadowManager.CurrentLength * lengthModifier;
        shadowDirection = ShadowManager.CurrentDirection;
        if (shadowLength != shadowLengthPrev || shadowDirection != shadowDirectionPrev)
        {
            shadowLengthPrev = shadowLength;
            shadowDirectionPrev = shadowDirection;
            hasChanged = true;
        }
    }

    protected override void Update()
    {
        if (!externalUpdate) Tick();
    }

    /// <summary>The owner runs <see cref="Tick"/> itself, after its parts have moved (the rider's parts move in late update).</summary>
    [NonSerialized] public bool externalUpdate;

    /// <summary>The frame's change checks: frame, mirror, pose; the shadow is re-laid only after a change.</summary>
    public void Tick()
    {
        if (!init || !shadowObj!.ActiveSelf || !sprite) return;
        if (sprite!.reverseSprite != previousReverse)
        {
            previousReverse = sprite.reverseSprite;
            shadowSprite!.SetDirection(previousReverse);
            hasChanged = true;
        }
        if (sprite.currentFrame != previousFrame)
        {
            previousFrame = sprite.currentFrame;
            shadowSprite!.SetFrame(previousFrame, Vector2.Zero);
            hasChanged = true;
        }
        currentPosition = thisTrans!.Position;
        currentRotation = thisTrans.Rotation;
        if (currentPosition != previousPosition || currentRotation != previousRotation)
        {
            previousPosition = currentPosition;
            previousRotation = currentRotation;
            hasChanged = true;
        }
        if (!hasChanged) return;
        UpdateShadow();
        hasChanged = false;
    }

    /// <summary>Lays the shadow quad onto the terrain below by the height mode.</summary>
    public void UpdateShadow()
    {
        if (!init || shadowSprite == null || shadowSprite.thisSprite == null) return;
        var source = sprite!.terrainBelow;
        if (heightMode == HeightMode.GetOwnTerrainInfo) source = TerrainManager.GetTerrainBelow(thisTrans!.Position);
        FlatShadow.Place(ref terrainBelow, source, (int)heightMode, thisTrans!, sprite.planeSize.Y, startHeight, lerpNormal, lerpSpeed, Time.DeltaTime);
        var sheet = shadowSprite.spriteManager;
        if (sheet != null) sheet.Transform(shadowSprite.thisSprite, terrainBelow, shadowLength, shadowDirection, curveDepth, slopeAdjust);
    }
}
