using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// The parts of one widget that a screen animates: its object and transform, where it started, and
/// whichever of sprite, label, button and animations it has.
/// </summary>
[Serializable]
public class UIElement
{
    /// <summary>The widget's object (shown and hidden as a whole).</summary>
    public GameObject? obj;
    /// <summary>The widget's transform (moved by the screens that animate it).</summary>
    public Transform? trans;
    /// <summary>Where the widget sits when the screen is laid out.</summary>
    public Vector3 startPosition;
    /// <summary>The widget's sprite (a backing, a star).</summary>
    public UISprite? sprite;
    /// <summary>The widget's text.</summary>
    public UILabel? label;
    /// <summary>The widget's button.</summary>
    public UIButton? button;
    /// <summary>The widget's animations.</summary>
    public GuiAnimateObject? animation;
}
