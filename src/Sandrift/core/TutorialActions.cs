namespace Sandrift.Core;

/// <summary>
/// What a tutorial's own popups call when closed, and the tutorial menu's buttons. Tutorial data cannot name the live manager (it is
/// spawned at run time), so its callbacks name this asset, which passes each call on.
/// </summary>
[Serializable]
public class TutorialActions : Sandrift.Engine.Assets.DataAsset
{
    public void ShowDistance() { var m = TutorialManager.Instance; if (m) m!.ShowDistance(); }
    public void ShowScore() { var m = TutorialManager.Instance; if (m) m!.ShowScore(); }
    public void TutorialEnd() { var m = TutorialManager.Instance; if (m) m!.TutorialEnd(); }
    /// <summary>The tutorial menu's restart button: asks, then restarts the running tutorial.</summary>
    public void RestartTutorial() { var m = TutorialManager.Instance; if (m) m!.MasterTutorialStateChange(true, null); }
    /// <summary>The tutorial menu's home button: ends the running tutorial, back to the title.</summary>
    public void LeaveTutorial() { var m = TutorialManager.Instance; if (m) m!.MasterTutorialStateChange(false, null); }
}
