using System.Runtime.CompilerServices;

namespace Sandrift.Engine.Input;

/// <summary>Plugs the input poll and reset into the frame loop when the engine assembly loads.</summary>
internal static class InputModule
{
#pragma warning disable CA2255 // the engine's modules register themselves so the core never names them
    [ModuleInitializer]
    internal static void Register()
    {
        Engine.InputPoll = InputSystem.Poll;
        Engine.WorldReset += InputSystem.Reset;
    }
#pragma warning restore CA2255
}
