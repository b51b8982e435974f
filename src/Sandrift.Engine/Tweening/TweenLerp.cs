namespace Sandrift.Engine.Tweening;

/// <summary>Interpolates a value of a type the facility has no built-in channel for.</summary>
public delegate T TweenLerp<T>(T from, T to, float progress);
