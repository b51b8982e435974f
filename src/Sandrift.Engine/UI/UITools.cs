using System.Numerics;

namespace Sandrift.Engine.UI;

/// <summary>Small helpers of the toolkit.</summary>
public static class UITools
{
    /// <summary>Activates an object and every object under it (those switched off included), so a screen shows whole.</summary>
    public static void SetActive(GameObject go, bool state)
    {
        if (go is null || !go) return;
        if (state)
        {
            for (int i = 0; i < go.transform.ChildCount; i++) SetActiveChildren(go.transform.GetChild(i).gameObject);
            go.SetActive(true);
        }
        else go.SetActive(false);
    }

    static void SetActiveChildren(GameObject go)
    {
        go.SetActive(true);
        for (int i = 0; i < go.transform.ChildCount; i++) SetActiveChildren(go.transform.GetChild(i).gameObject);
    }

    /// <summary>Makes a child object of <paramref name="parent"/> at a local UI position with a widget of the given size.</summary>
    public static T AddWidget<T>(Transform parent, string name, Vector2 at, int width, int height) where T : UIWidget, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.LocalPosition = new Vector3(at, 0f);
        var widget = go.AddComponent<T>();
        widget.width = width;
        widget.height = height;
        return widget;
    }

    /// <summary>Makes a child object of <paramref name="parent"/> with a panel of the given depth.</summary>
    public static UIPanel AddPanel(Transform parent, string name, int depth)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var panel = go.AddComponent<UIPanel>();
        panel.depth = depth;
        return panel;
    }

    /// <summary>Sends "UpdateAnchors" to every widget under <paramref name="go"/>.</summary>
    public static void UpdateAnchors(GameObject go)
    {
        var ws = go.GetComponentsInChildren<UIWidget>();
        for (int i = 0; i < ws.Length; i++) ws[i].UpdateAnchors();
    }
}
