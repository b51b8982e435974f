using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Terrain;

/// <summary>
/// The backdrop pieces of one kind in view, and the one camera pre-cull hook that serves them. The
/// hook is added once per world: adding and removing it each time a piece comes into view would make
/// a new hook list each time. The engine drops its hooks when the world is reset, so it is added again
/// after one, never twice.
/// </summary>
sealed class PreCullPieces<T> where T : ScriptBehaviour
{
    readonly Action<Camera> preCull;
    bool hooked;

    /// <summary>The pieces switched on; a piece gone with its world may linger until the hook drops it.</summary>
    public readonly List<T> active;

    public PreCullPieces(Action<Camera> preCull, int room)
    {
        this.preCull = preCull;
        active = new List<T>(room);
        Sandrift.Engine.Engine.WorldReset += () => hooked = false;
    }

    public void Enable(T piece)
    {
        if (!Holds(piece)) active.Add(piece);
        if (hooked) return;
        Camera.onPreCull += preCull;
        hooked = true;
    }

    public void Disable(T piece)
    {
        for (int i = 0; i < active.Count; i++)
            if (ReferenceEquals(active[i], piece)) { active.RemoveAt(i); return; }
    }

    // By reference: the list's own search builds the type's default comparer at its first use.
    bool Holds(T piece)
    {
        for (int i = 0; i < active.Count; i++)
            if (ReferenceEquals(active[i], piece)) return true;
        return false;
    }
}
