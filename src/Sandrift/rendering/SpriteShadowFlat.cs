using System.Numerics;
using Sandrift.Engine;
using Sandrift.Terrain;

namespace Sandrift.Rendering;

/// <summary>
/// The flat terrain shadow of a batched sprite: a second quad on the shadow sheet, laid onto the
/// terrain below the sprite and recomputed only when something changed. Listed with the graphics
/// manager, whose shadow switch enables and disables it.
/// </summary>
public class SpriteShadowFlat : SpriteShadowBase, IPrepareWhenMade
{
    /// <summary>Where the shadow's reference point comes from.</summary>
    public enum HeightMode { UseTerrainInfo = 0, FollowSprite = 1, Static = 2, GetOwnTerrainInfo = 3 }

    /// <summary>The sheet the shadow quad is drawn on (the shadow sheet).</summary>
    public int spriteSheetNumber = 2;

    [NonSerialized] public bool previousReverse;
    [NonSerialized] public float curveDepth, slopeAdjust;
    [NonSerialized] public int previousFrame;
    [NonSerialized] public SpriteInstance? sprite, shadowSprite;

    /// <summary>
    /// A pooled caster (a crate's look) is set up as it is made when its sheet is already there:
    /// its first showing mid-ride would make the shadow child and quad (920 B). The child waits
    /// switched off; the enable that follows the wake-up shows it, so a caster whose shadows are
    /// off at its wake-up shows none.
    /// </summary>
    public void PrepareWhenMade()
    {
        if (init || !GraphicsManager.currentGraphicsSettings.enableShadows) return;
        var sprites = SpriteManager.Instance;
        var sheet = sprites ? sprites!.GetSheet(spriteSheetNumber) : null;
        // Before the sheets wake (the scene's own casters) the quad has nowhere to go yet: the wake-up sets it up.
        if (sheet == null || sheet.mesh == null) return;
        SetUp();
        if (init) shadowObj!.SetActive(false);
    }

    /// <summary>Creates the shadow child and its quad on the shadow sheet, a copy of the sprite's frame.</summary>
    public override void SetUp()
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

    protected override void Update()
    {
        if (!externalUpdate) Tick();
    }

    /// <summary>The owner runs <see cref="Tick"/> itself, after its parts have moved (the rider's parts move in late update).</summary>
    [NonSerialized] public bool externalUpdate;

    /// <summary>The frame's change checks: frame, mirror, pose; the shadow is re-laid only after a change.</summary>
    public void Tick()
    {
        if (!Working || !sprite) return;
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
        CheckPose();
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
