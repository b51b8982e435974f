using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Curves;

namespace Sandrift.Rendering;

/// <summary>Animates its sprite's alpha, its scale and its position along designer curves over 0..1.</summary>
public class SpriteTween : ScriptBehaviour
{
    /// <summary>Seconds of one pass.</summary>
    public float time = 1f;
    public Curve? alpha;
    public Curve? scale;
    public Curve? position;
    public Vector3 positionOffset;

    [NonSerialized] public Transform? thisTrans;
    [NonSerialized] public SpriteInstance? thisSprite;
    [NonSerialized] public Vector3 startPosition;

    protected override void Awake()
    {
        thisTrans = transform;
        startPosition = thisTrans.LocalPosition;
        thisSprite = GetComponent<SpriteInstance>();
    }

    /// <summary>Applies the three curves at <paramref name="value"/>.</summary>
    public void AnimationUpdate(float value)
    {
        if (!thisTrans || !thisSprite) return;
        if (alpha != null) thisSprite!.SetAlpha(alpha.Evaluate(value));
        if (scale != null) thisTrans!.LocalScale = Vector3.One * scale.Evaluate(value);
        if (position != null) thisTrans!.LocalPosition = startPosition + positionOffset * position.Evaluate(value);
    }
}
