namespace Sandrift.Engine.Animation;

/// <summary>One stepped, named property of one object (a renderer's sprite), switched by reference tracks.</summary>
public abstract class AnimationReferenceBinding
{
    /// <summary>Switches to the named value; called only when the value changes.</summary>
    public abstract void Write(string value);
}
