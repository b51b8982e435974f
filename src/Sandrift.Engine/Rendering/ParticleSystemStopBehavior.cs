namespace Sandrift.Engine.Rendering;

/// <summary>What <see cref="ParticleSystem.Stop"/> does to the live particles.</summary>
public enum ParticleSystemStopBehavior { StopEmitting, StopEmittingAndClear }
