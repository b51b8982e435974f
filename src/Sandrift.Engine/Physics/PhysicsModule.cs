using System.Runtime.CompilerServices;

namespace Sandrift.Engine.Physics;

/// <summary>Plugs the physics step and world reset into the frame loop when the engine assembly loads.</summary>
internal static class PhysicsModule
{
#pragma warning disable CA2255 // the engine's modules register themselves so the core never names them
    [ModuleInitializer]
    internal static void Register()
    {
        Engine.PhysicsSimulate = PhysicsWorld.Simulate;
        Engine.WorldReset += PhysicsWorld.Reset;
    }
#pragma warning restore CA2255
}
