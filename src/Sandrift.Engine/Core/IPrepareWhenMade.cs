namespace Sandrift.Engine;

/// <summary>
/// A script that builds something on its first wake-up (a mesh, a table, an asset it loads) can
/// build it when its object is made instead: <see cref="PrepareWhenMade"/> runs once as the tree
/// comes into the world (a scene loading, an instantiated copy), active or not, before any
/// wake-up. A pooled or inactive object first switched on mid-ride then allocates nothing.
/// </summary>
public interface IPrepareWhenMade
{
    void PrepareWhenMade();
}
