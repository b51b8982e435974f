namespace Sandrift.Engine.UI;

/// <summary>What a scroll view does when the finger lets go: stop, coast, or coast and spring back inside its bounds.</summary>
public enum UIDragEffect { None, Momentum, MomentumAndSpring }
