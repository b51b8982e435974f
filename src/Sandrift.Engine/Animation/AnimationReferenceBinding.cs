namespace Sandrift.Engine.Animation;

/// <summary>One stepped, named property of one object (a renderer's sprite), switched by reference tracks.</summary>
public abstract class AnimationReferenceBinding
{
    /// <summary>Switches to the named value; called only when the value changes.</summary>
    public abstract void Write(string value);

    /// <summary>
    /// Looks a value up ahead of its first switch (the animator binds every key of its clips), so
    /// the switch in play finds it ready instead of loading it mid-frame; nothing is written.
    /// </summary>
    public virtual void Prepare(string value) { }
}
