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

    /// <summary>Sends "UpdateAnchors" to every widget under <paramref name="go"/>.</summary>
    public static void UpdateAnchors(GameObject go)
    {
        var ws = go.GetComponentsInChildren<UIWidget>();
        for (int i = 0; i < ws.Length; i++) ws[i].UpdateAnchors();
    }
}
