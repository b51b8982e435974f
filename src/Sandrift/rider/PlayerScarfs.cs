using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Rider;

/// <summary>The rider's scarves: their length follows the boost while <see cref="autoLength"/> is on.</summary>
public class PlayerScarfs : Singleton<PlayerScarfs>
{
    /// <summary>The length follows the boost; the intro dive switches it off and sets the length itself.</summary>
    public bool autoLength = true;

    /// <summary>The extra scarf shown while the coin doubler is owned.</summary>
    public GameObject? coinDoublerScarf;
}
