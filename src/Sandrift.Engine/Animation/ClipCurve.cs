using Sandrift.Engine.Curves;

namespace Sandrift.Engine.Animation;

/// <summary>
/// A keyed number of a clip for one property of the object at <see cref="path"/> below the
/// animated object (empty for the object itself). Properties: "localPosition.x|y|z",
/// "localEulerAngles.x|y|z", "localScale.x|y|z", "active" (the object is active while the
/// value is above 0.5), "TypeName.field" (a float field or property of a component), the
/// renderer properties of <see cref="RenderBindings"/> ("color.a", "material._Alpha") and
/// whatever else modules add through <see cref="AnimationBindings"/>.
/// </summary>
public sealed class ClipCurve
{
    public string path = "";
    public string property = "";
    public Curve curve = new();
}
