namespace Sandrift.Engine.UI;

/// <summary>Where a label's lines sit across its width.</summary>
public enum UILabelAlignment { Left, Center, Right }
