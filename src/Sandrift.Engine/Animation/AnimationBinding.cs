namespace Sandrift.Engine.Animation;

/// <summary>
/// One animated number of one object, resolved once when an animator binds its graph. Modules
/// that own animatable properties (renderer colours, material floats) subclass it and register
/// a resolver with <see cref="AnimationBindings"/>.
/// </summary>
public abstract class AnimationBinding
{
    /// <summary>The current value; read once at binding as the value to return to when no clip animates it.</summary>
    public abstract float Read();

    public abstract void Write(float value);
}
