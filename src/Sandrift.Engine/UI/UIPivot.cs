namespace Sandrift.Engine.UI;

/// <summary>The nine points a widget can pivot on.</summary>
public enum UIPivot { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }
