namespace Sandrift.Engine.UI;

/// <summary>
/// How a label fits its text: grow to the text's natural size on one line per paragraph, wrap at
/// the width and grow in height, or wrap at the width and drop the lines that pass the height.
/// </summary>
public enum UILabelOverflow { ResizeFreely, ResizeHeight, ClampContent }
