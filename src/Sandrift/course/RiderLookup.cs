using Sandrift.Engine;
using Sandrift.Rider;

namespace Sandrift.Course;

/// <summary>
/// Course items cache the rider, but the rider is rebuilt with the scene while pooled items live
/// on: a cached rider that is gone is looked up again.
/// </summary>
public static class RiderLookup
{
    /// <summary>True when a rider is known, after looking it up again if the cached one is gone.</summary>
    public static bool Refresh(ref Player? player, ref Transform? trans)
    {
        if (player && trans) return true;
        player = Player.Instance;
        trans = player ? player!.transform : null;
        return player;
    }
}
