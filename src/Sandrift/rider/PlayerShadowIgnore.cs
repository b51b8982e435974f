using Sandrift.Engine;

namespace Sandrift.Rider;

/// <summary>Marks an object whose meshes the rider's flat shadow leaves out.</summary>
public class PlayerShadowIgnore : ScriptBehaviour
{
}
