using Sandrift.Engine.Input;
using Sandrift.Engine.Storage;
using Sandrift.Engine.Tests.Rendering;
using Sandrift.Engine.UI;

namespace Sandrift.Engine.Tests.Desktop;

/// <summary>A recorded-draw world with an in-memory preference store; input, text tables and the store are let go after each test.</summary>
public abstract class DesktopSceneFixture : RenderFixture, IDisposable
{
    protected DesktopSceneFixture() => Prefs.OpenInMemory();

    void IDisposable.Dispose()
    {
        InputSystem.backend = null;
        Localization.Clear();
        Prefs.Close();
        Dispose();
    }
}
