using System.Runtime.CompilerServices;

namespace Sandrift.Engine.Tweening;

/// <summary>Plugs the tweening facility into the frame loop: once a frame after the late updates.</summary>
internal static class TweenModule
{
    // Modules register themselves so the core never names them; that is what module initialisers are for here.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Engine.PostLateUpdate += Run;
        Engine.WorldReset += Tween.Reset;
    }

    static void Run() => Tween.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
}
