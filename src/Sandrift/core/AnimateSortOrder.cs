using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Core;

/// <summary>Lets animation clips change a sprite's sorting order through a float they can key.</summary>
public class AnimateSortOrder : ScriptBehaviour
{
    public SpriteRenderer? spriteToAnimate;
    /// <summary>Keyed by clips; truncated toward zero.</summary>
    public float orderInLayer;

    protected override void Update()
    {
        if (!spriteToAnimate) return;
        int order = (int)orderInLayer;
        if (spriteToAnimate!.sortingOrder != order) spriteToAnimate.sortingOrder = order;
    }
}
