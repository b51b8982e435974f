namespace Sandrift.Engine.Animation;

/// <summary>Resolves a property name on an object to a binding, or answers none when it does not know the property.</summary>
public delegate AnimationBinding? AnimationBindingResolver(GameObject target, string property);
