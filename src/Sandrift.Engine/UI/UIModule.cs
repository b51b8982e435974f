using System.Runtime.CompilerServices;

namespace Sandrift.Engine.UI;

/// <summary>Clears the toolkit's registries with the world.</summary>
internal static class UIModule
{
#pragma warning disable CA2255 // the engine's modules register themselves so the core never names them
    [ModuleInitializer]
    internal static void Register() => Engine.WorldReset += Reset;
#pragma warning restore CA2255

    internal static void Reset()
    {
        UIRoot.list.Clear();
        UIPanel.list.Clear();
        UIWidget.list.Clear();
        UIBoxCollider.list.Clear();
        UICamera.list.Clear();
        UIToggle.list.Clear();
        UIScrollView.list.Clear();
        UILocalize.list.Clear();
        UICamera.ResetAll();
    }
}
