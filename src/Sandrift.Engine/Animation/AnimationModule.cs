using System.Runtime.CompilerServices;

namespace Sandrift.Engine.Animation;

/// <summary>Advances every enabled animator and clip player once a frame, after the updates and before the late updates.</summary>
internal static class AnimationModule
{
    static IFrameAnimated?[] running = new IFrameAnimated?[16];
    static int count;
    static bool holes;

    // Modules register themselves so the core never names them; that is what module initialisers are for here.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Engine.PreLateUpdate += Run;
        Engine.WorldReset += Clear;
    }

    public static void Add(IFrameAnimated animator)
    {
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(running[i], animator)) return;
        if (count == running.Length) Array.Resize(ref running, count * 2);
        running[count++] = animator;
    }

    // Removal leaves a hole that the next pass closes, so an event may disable an animator mid-pass.
    public static void Remove(IFrameAnimated animator)
    {
        for (int i = 0; i < count; i++)
        {
            if (!ReferenceEquals(running[i], animator)) continue;
            running[i] = null;
            holes = true;
            return;
        }
    }

    static void Run()
    {
        int n = count;
        for (int i = 0; i < n; i++)
        {
            var a = running[i];
            if (a is null || !a.IsActiveAndEnabled) continue;
            try
            {
                a.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
            }
            catch (Exception e)
            {
                Log.Error($"[Animator] {a.gameObject.name} failed: {e}", a);
            }
        }
        if (!holes) return;
        int w = 0;
        for (int i = 0; i < count; i++)
            if (running[i] is not null) running[w++] = running[i];
        for (int i = w; i < count; i++) running[i] = null;
        count = w;
        holes = false;
    }

    static void Clear()
    {
        Array.Clear(running);
        count = 0;
        holes = false;
    }
}
