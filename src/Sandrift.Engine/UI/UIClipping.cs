namespace Sandrift.Engine.UI;

/// <summary>How a panel limits what its widgets show: not at all, at a hard edge, or fading over a soft border.</summary>
public enum UIClipping { None, HardClip, SoftClip }
