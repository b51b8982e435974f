using Sandrift.Engine;
using Sandrift.Rider;

namespace Sandrift.Wildlife;

/// <summary>
/// The rider and gameplay camera a creature caches. Pooled creatures outlive a scene reload while
/// the rider and camera do not, so the caches are looked up again whenever they are gone.
/// </summary>
public static class RiderLookup
{
    /// <summary>Fills each cache that is empty or holds a destroyed object.</summary>
    public static void Refresh(ref Transform? playerTrans, ref CameraScript? camScript)
    {
        if (!playerTrans)
        {
            var player = Player.Instance;
            playerTrans = player ? player!.transform : null;
        }
        if (!camScript) camScript = CameraScript.Instance;
    }
}
