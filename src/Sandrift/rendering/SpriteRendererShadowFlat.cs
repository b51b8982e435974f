using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Terrain;

namespace Sandrift.Rendering;

/// <summary>
/// The shadow of an engine sprite renderer as a plain copy of the renderer on the shadow layer,
/// without projection: its height mode, modifiers and blending have no visible effect.
/// </summary>
public class SpriteRendererShadowFlat : SpriteShadowBase
{
    /// <summary>Not used.</summary>
    public int spriteSheetNumber = 2;

    [NonSerialized] public bool previousReverse;
    [NonSerialized] public Sandrift.Engine.Rendering.Sprite? previousSprite;
    [NonSerialized] public SpriteRenderer? sprite, shadowSprite;

    /// <summary>Creates the shadow child with a copy of the renderer's image and flip.</summary>
    public override void SetUp()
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

    protected override void Update()
    {
        if (!Working || !sprite) return;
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
        CheckPose();
        if (!hasChanged) return;
        var source = heightMode == SpriteShadowFlat.HeightMode.GetOwnTerrainInfo ? TerrainManager.GetTerrainBelow(currentPosition) : terrainBelow;
        float h = sprite.sprite != null ? sprite.sprite.Size.Y : 0f;
        FlatShadow.Place(ref terrainBelow, source, (int)heightMode, thisTrans!, h, startHeight, lerpNormal, lerpSpeed, Time.DeltaTime);
        hasChanged = false;
    }
}
