using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Terrain;

namespace Sandrift.Rendering;

/// <summary>
/// The shadow of an engine sprite renderer as a plain copy of the renderer on the shadow layer,
/// without projection: its height mode, modifiers and blending have no visible effect.
/// </summary>
public class SpriteRendererShadowFlat : ScriptBehaviour
{
    public SpriteShadowFlat.HeightMode heightMode;
    public float lengthModifier = 1f, curveModifier = 1f, slopeModifier = 1f;
    public bool lerpNormal;
    public float lerpSpeed = 20f;
    /// <summary>Not used.</summary>
    public int spriteSheetNumber = 2;

    [NonSerialized] public bool init, hasChanged, previousReverse;
    [NonSerialized] public float startHeight;
    [NonSerialized] public Vector3 currentPosition, previousPosition;
    [NonSerialized] public Quaternion currentRotation, previousRotation;
    [NonSerialized] public TerrainInfo terrainBelow;
    [NonSerialized] public float shadowLength, shadowDirection, shadowLengthPrev, shadowDirectionPrev;
    [NonSerialized] public Sandrift.Engine.Rendering.Sprite? previousSprite;
    [NonSerialized] public GameObject? thisObj, shadowObj;
    [NonSerialized] public Transform? thisTrans, shadowTrans;
    [NonSerialized] public SpriteRenderer? sprite, shadowSprite;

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
        float z = thisTrans.Position.Z;
        shadowObj!.SetActive(z >= -2f && z <= 2f);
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

    /// <summary>Creates the shadow child with a copy of the renderer's image and flip.</summary>
    public void SetUp()
    {
        if (init) return;
        sprite = GetComponent<SpriteRenderer>();
        if (!sprite) return;
        thisObj = gameObject;
        thisTrans = transform;
        shadowObj = FlatShadow.CreateChild(thisObj);
        shadowTrans = shadowObj.transform;
        shadowSprite = shadowObj.AddComponent<SpriteRenderer>();
        shadowSprite.flipX = previousReverse = sprite!.flipX;
        shadowSprite.sprite = previousSprite = sprite.sprite;
        startHeight = thisTrans.Position.Y;
        init = true;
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
        if (!init || !shadowObj!.ActiveSelf || !sprite) return;
        if (sprite!.flipX != previousReverse)
        {
            shadowSprite!.flipX = previousReverse = sprite.flipX;
            hasChanged = true;
        }
        if (!ReferenceEquals(sprite.sprite, previousSprite))
        {
            shadowSprite!.sprite = previousSprite = sprite.sprite;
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
        var source = heightMode == SpriteShadowFlat.HeightMode.GetOwnTerrainInfo ? TerrainManager.GetTerrainBelow(currentPosition) : terrainBelow;
        float h = sprite.sprite != null ? sprite.sprite.Size.Y : 0f;
        FlatShadow.Place(ref terrainBelow, source, (int)heightMode, thisTrans, h, startHeight, lerpNormal, lerpSpeed, Time.DeltaTime);
        hasChanged = false;
    }
}
