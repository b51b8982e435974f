using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>
/// Something a whirlwind may sweep up. Empty until the whirlwinds come: they add what they need of
/// the objects they carry.
/// </summary>
public abstract class IVortex : ScriptBehaviour
{
}
