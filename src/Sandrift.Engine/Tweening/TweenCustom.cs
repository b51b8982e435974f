namespace Sandrift.Engine.Tweening;

/// <summary>Bridges a tween of an arbitrary value type onto the untyped record.</summary>
internal abstract class TweenCustom
{
    public abstract void Begin();
    public abstract void Apply(float progress);
}

/// <summary>Tween of any value through a getter, a setter and an interpolation.</summary>
internal sealed class TweenCustom<T> : TweenCustom
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly TweenLerp<T> lerp;
    readonly T to;
    T from = default!;

    public TweenCustom(Func<T> getter, Action<T> setter, T to, TweenLerp<T> lerp)
    {
        this.getter = getter;
        this.setter = setter;
        this.to = to;
        this.lerp = lerp;
    }

    public override void Begin() => from = getter();

    public override void Apply(float progress) => setter(lerp(from, to, progress));
}
