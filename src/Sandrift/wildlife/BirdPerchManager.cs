using Sandrift.Core;

namespace Sandrift.Wildlife;

/// <summary>The birds of the scene: the birds of paradise and how many follow the rider now.</summary>
public class BirdPerchManager : Singleton<BirdPerchManager>
{
    /// <summary>The birds of paradise of the scene.</summary>
    public readonly List<BirdOfParadise> birdsOfParadise = new();

    /// <summary>Birds of paradise following the rider now.</summary>
    public int birdOfParadiseCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < birdsOfParadise.Count; i++)
                if (birdsOfParadise[i] && birdsOfParadise[i].currentState == BirdOfParadise.State.Follow) n++;
            return n;
        }
    }
}
