using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>The copies of one template: made in order, lent out when inactive, never destroyed.</summary>
[Serializable]
public class Pool
{
    /// <summary>The template's name.</summary>
    public string name = "";
    /// <summary>What the pool copies.</summary>
    public GameObject? prefab;
    /// <summary>Copies made so far; only grows.</summary>
    public int poolSize;
    /// <summary>Holder named "{template}_pool" under the pool manager; every copy lives under it.</summary>
    public GameObject? parent;
    /// <summary>Every copy, in creation order.</summary>
    public List<GameObject> instances = new();
}
