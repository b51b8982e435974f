using Sandrift.Engine;
using Sandrift.Engine.Storage;

namespace Sandrift.UI;

/// <summary>Shows the left-hand or right-hand set of objects after the stored handedness setting.</summary>
public class GuiHandedness : ScriptBehaviour
{
    public enum Handedness { Right = 0, Left = 1 }

    public Handedness currentHandedness = Handedness.Right;
    /// <summary>Active exactly when left-handed.</summary>
    public GameObject[] left = Array.Empty<GameObject>();
    /// <summary>Active exactly when right-handed.</summary>
    public GameObject[] right = Array.Empty<GameObject>();
    public string prefKey = "";

    protected override void OnEnable()
    {
        if (!string.IsNullOrEmpty(prefKey) && Prefs.TryGetInt(prefKey, out int stored)) SetHandedness(stored);
    }

    /// <summary>A stored 1 is right-handed (a two-position switch's right end, a ticked box); any other value left-handed.</summary>
    public void SetHandedness(int value)
    {
        currentHandedness = value == 1 ? Handedness.Right : Handedness.Left;
        bool isLeft = currentHandedness == Handedness.Left;
        for (int i = 0; i < left.Length; i++) if (left[i]) left[i].SetActive(isLeft);
        for (int i = 0; i < right.Length; i++) if (right[i]) right[i].SetActive(!isLeft);
    }

    /// <summary>Re-reads the setting (wired to the switch that writes it, so the markers follow at once).</summary>
    public void Refresh() => OnEnable();
}
