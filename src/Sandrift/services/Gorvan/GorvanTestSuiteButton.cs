using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.Services.Gorvan;

/// <summary>
/// A label showing the news client's support identifier. Ten quick taps on it (each under 2 s
/// after the one before) open the ad service's test screen, and every tenth quick tap again.
/// </summary>
public class GorvanTestSuiteButton : ScriptBehaviour
{
    /// <summary>Longest gap between two taps of one run, seconds.</summary>
    public const float TapGap = 2f;
    /// <summary>Quick taps that open the test screen.</summary>
    public const int TapsToOpen = 10;

    /// <summary>Quick taps in a row.</summary>
    public int taps;
    /// <summary>The label.</summary>
    public UILabel? text;
    /// <summary>Seconds since the scene loaded at the last tap.</summary>
    public float lastTapTimestamp;

    // The label sits on a pause-menu page, where the game's clock stands still, so taps are timed
    // on the real clock from the moment this object's scene came up.
    float sceneLoadedAt;

    protected override void Awake()
    {
        sceneLoadedAt = Time.UnscaledTime;
        // Far enough back that the first tap starts a count of its own.
        lastTapTimestamp = -TapGap;
    }

    protected override void Start()
    {
        text = GetComponent<UILabel>();
        if (!text) text = GetComponentInChildren<UILabel>(true);
        if (text) text!.text = GorvanNewsClient.GetSupportIdentifier();
        else Log.Warning("[GorvanTestSuiteButton] No label on " + name + " or its children: the support identifier is not shown", this);
        taps = 0;
    }

    /// <summary>The toolkit's click notification.</summary>
    public void OnClick()
    {
        float now = Time.UnscaledTime - sceneLoadedAt;
        if (now < lastTapTimestamp + TapGap) taps++;
        else taps = 1;
        lastTapTimestamp = now;
        if (taps % TapsToOpen == 0)
        {
            Log.Info("[GorvanTestSuiteButton] Showing Ad Test Suite...", this);
            GorvanAdManager.Instance.ShowTestScene();
        }
    }
}
