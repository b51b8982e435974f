namespace Sandrift.Engine.UI;

/// <summary>When a widget's anchors are applied: when it is enabled, once at start, or every update.</summary>
public enum UIAnchorUpdate { OnEnable, OnStart, OnUpdate }
