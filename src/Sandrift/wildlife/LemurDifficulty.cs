using Sandrift.Engine;

namespace Sandrift.Wildlife;

/// <summary>
/// One rung of the chasing creature's difficulty ladder. Shared by reference between the manager's
/// list and the creature that takes it.
/// </summary>
[Serializable]
public class LemurDifficulty
{
    /// <summary>Designer label.</summary>
    public string name = "";
    /// <summary>Speed the creature adds above the rider's when far behind.</summary>
    public float maxCatchupSpeed = 8f;
    /// <summary>Metres the rider may get ahead of a sleeping creature before it counts as escaped.</summary>
    public float loseDistance = 50f;
    /// <summary>Metres of course without hand-made sequences (and their chasms) after the creature's sequence.</summary>
    public float noChasmDistance = 1000f;
    /// <summary>Seconds after a jump at the rider before the next one may start.</summary>
    public float waitForNextJump = 1f;
    /// <summary>Seconds the rider must stay in jump range before the creature jumps.</summary>
    public float jumpDelay = 0.6f;
    /// <summary>Coins taken from the run on a steal.</summary>
    public int coinsToRemoveOnHit = 1;
    /// <summary>Most coins shown flying away per steal.</summary>
    public int coinsToSpawnOnHit = 1;
    /// <summary>A thrown coin flies for twice this many seconds.</summary>
    public float coinThrowSpeed = 1.6f;
    /// <summary>Seconds between the thrown coins of one steal.</summary>
    public float coinSpawnInterval = 0.1f;
    /// <summary>The rung's colour, shown on the creature's flag.</summary>
    public Color color = new(0f, 0f, 0f, 0f);
}
