namespace Sandrift.Engine.Animation;

/// <summary>Resolves a reference-track property name on an object to a binding, or none.</summary>
public delegate AnimationReferenceBinding? AnimationReferenceResolver(GameObject target, string property);
