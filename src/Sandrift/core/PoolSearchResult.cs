using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>A template found while the item manager gathers what to pool, and whether it is pooled on its own.</summary>
[Serializable]
public class PoolSearchResult
{
    public GameObject? go;
    public bool individual;

    public PoolSearchResult(GameObject? go, bool individual)
    {
        this.go = go;
        this.individual = individual;
    }
}
