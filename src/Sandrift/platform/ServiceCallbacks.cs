using System.Runtime.CompilerServices;
using Sandrift.Engine;

namespace Sandrift.Platforms;

/// <summary>
/// Answers of the platform services, delivered between frames: a service posts its answer here
/// instead of calling back inside the request, so callers never see their state change under
/// them. Runs at the end of each frame, after a scene load has taken effect; an answer posted
/// while the queue runs waits for the next frame.
/// </summary>
public static class ServiceCallbacks
{
    static readonly Queue<Action> queue = new();

    /// <summary>Answers waiting for the end of the frame.</summary>
    public static int Pending => queue.Count;

    /// <summary>Queues an answer for the end of this frame.</summary>
    public static void Post(Action answer) => queue.Enqueue(answer);

    /// <summary>Delivers the answers queued before this call; a failing one is logged and the rest go on.</summary>
    public static void RunPending()
    {
        int count = queue.Count;
        for (int i = 0; i < count && queue.Count > 0; i++)
        {
            var answer = queue.Dequeue();
            try { answer(); }
            catch (Exception e) { Log.Error($"[ServiceCallbacks] A service answer failed: {e}"); }
        }
    }

#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Hook()
    {
        Sandrift.Engine.Engine.EndOfFrame += RunPending;
        Sandrift.Engine.Engine.WorldReset += queue.Clear;
    }
#pragma warning restore CA2255
}
