using System.Collections;

namespace Sandrift.Engine.Assets;

/// <summary>
/// An asynchronous scene load. It reads the scene file at the end of the frame it was asked for
/// (<see cref="Progress"/> 0.9) and swaps the scene in at the end of the next frame in which
/// <see cref="allowSceneActivation"/> is set (<see cref="Progress"/> 1, <see cref="IsDone"/>).
/// A routine can wait for it with <c>yield return operation</c>.
/// </summary>
public sealed class SceneLoadOperation : IEnumerator
{
    /// <summary>While false the load holds at 0.9, the scene read but not swapped in.</summary>
    public bool allowSceneActivation = true;

    internal readonly string sceneKey;
    internal bool synchronous;
    internal SceneAsset? asset;
    internal int buildIndex;
    internal bool prepared;
    internal int preparedFrame = -1;

    internal SceneLoadOperation(string sceneKey) { this.sceneKey = sceneKey; }

    /// <summary>0 when asked, 0.9 once the scene is read, 1 when it has replaced the old one (or failed).</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the load is over, whether it worked or not.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the load ended without a scene (missing or unreadable file).</summary>
    public bool Failed { get; internal set; }

    /// <summary>Raised once when the load is over.</summary>
    public event Action<SceneLoadOperation>? completed;

    internal void Finish(bool failed)
    {
        Failed = failed;
        Progress = 1f;
        IsDone = true;
        var handler = completed;
        completed = null;
        if (handler == null) return;
        // Raised from the end of the frame: a failing listener must not stop the frame (or the others) there.
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action<SceneLoadOperation>)d)(this); }
            catch (Exception e) { Log.Error($"[SceneManager] a scene load listener failed: {e}"); }
        }
    }

    object? IEnumerator.Current => null;
    bool IEnumerator.MoveNext() => !IsDone;
    void IEnumerator.Reset() { }
}
