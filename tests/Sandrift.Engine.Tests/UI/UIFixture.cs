using System.Numerics;
using Sandrift.Engine.Input;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;

namespace Sandrift.Engine.Tests.UI;

/// <summary>A UI root with an input camera on a 1280×720 screen; helpers to make widgets and read what they heard.</summary>
public class UIFixture : IDisposable
{
    protected readonly HeadlessHost host = new(1f / 60f);
    protected readonly LogCapture log;
    protected readonly UIRoot root;
    protected readonly UICamera cam;
    protected readonly List<string> heard = new();

    public UIFixture()
    {
        Log.ConsoleEnabled = false;
        Engine.ResetWorld();
        Prefs.OpenInMemory();
        log = Log.Capture();
        Screen.Width = 1280;
        Screen.Height = 720;
        var go = new GameObject("UI Root");
        root = go.AddComponent<UIRoot>();
        cam = go.AddComponent<UICamera>();
        UICamera.onNotify = (o, m, _) => heard.Add($"{o.name}.{m}");
        // The mouse starts off the screen: the input frame keeps its last position between tests.
        new ScriptedInput().MouseMove(0, new Vector2(-1000f, -1000f)).Install();
    }

    public virtual void Dispose()
    {
        InputSystem.backend = null;
        InputSystem.pointerOverUI = null;
        Localization.Clear();
        log.Dispose();
        Engine.ResetWorld();
        Prefs.Close();
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    protected UIPanel Panel(string name, int depth, Transform? parent = null) => UITools.AddPanel(parent ?? root.transform, name, depth);

    /// <summary>A widget with a hit box of its size at a UI position (the screen centre is 0, 0).</summary>
    protected T Widget<T>(string name, Transform parent, Vector2 at, int w = 100, int h = 100, int depth = 0, bool hit = true) where T : UIWidget, new()
    {
        var widget = UITools.AddWidget<T>(parent, name, at, w, h);
        var go = widget.gameObject;
        widget.depth = depth;
        if (hit)
        {
            go.AddComponent<UIBoxCollider>();
            widget.autoResizeBoxCollider = true;
            widget.ResizeCollider();
        }
        return widget;
    }

    /// <summary>The screen pixel of a UI point.</summary>
    protected Vector2 Px(float x, float y) => root.UIToScreen(new Vector3(x, y, 0f));
}
