using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Services;

namespace Sandrift.Course;

/// <summary>
/// Something a whirlwind may sweep up (coins, crates, any object marked with <see cref="VortexObject"/>),
/// with the colours of the trail it draws while caught.
/// </summary>
public abstract class IVortex : VideoCaptureCachable
{
    public bool canBeSwept = true;
    public Color trailStartColor = Color.White;
    public Color trailEndColor = new(1f, 1f, 1f, 0f);
    public Gradient? trailColor;
}
