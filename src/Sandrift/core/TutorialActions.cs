namespace Sandrift.Core;

/// <summary>
/// What a tutorial's own popups call when closed. Tutorial data cannot name the live manager (it is
/// spawned at run time), so its callbacks name this asset, which passes each call on.
/// </summary>
[Serializable]
public class TutorialActions : Sandrift.Engine.Assets.DataAsset
{
    public void ShowDistance() { var m = TutorialManager.Instance; if (m) m!.ShowDistance(); }
    public void ShowScore() { var m = TutorialManager.Instance; if (m) m!.ShowScore(); }
    public void TutorialEnd() { var m = TutorialManager.Instance; if (m) m!.TutorialEnd(); }
}
