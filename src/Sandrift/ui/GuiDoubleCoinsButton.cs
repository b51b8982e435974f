using System.Collections;
using Sandrift.Engine;
using Sandrift.Progress;

namespace Sandrift.UI;

/// <summary>The end-of-run screen's button that offers a rewarded video to double the run's coins.</summary>
public class GuiDoubleCoinsButton : ScriptBehaviour
{
    /// <summary>The button has been used in this showing.</summary>
    public bool didPress;

    protected override void OnEnable()
    {
        var stats = StatsManager.Instance;
        didPress = stats && stats!.currentRun.didDoubleCoins;
    }

    /// <summary>The toolkit's click notification: asks whether to watch the video.</summary>
    public void OnClick()
    {
        if (didPress) return;
        didPress = true;
        StartCoroutine(AskForVideo());
    }

    IEnumerator AskForVideo()
    {
        var dialog = DialogBox.Instance;
        if (!dialog)
        {
            didPress = false;
            yield break;
        }
        var stats = StatsManager.Instance;
        int coins = stats ? stats!.currentRun.coinsCollected : 0;
        dialog!.ShowDialog(DialogBox.Type.Video, LocalisationManager.Localise("video_dialog_doublecoins_title"),
            LocalisationManager.Format("video_dialog_doublecoins_message", coins.ToString("n0", LocalisationManager.currentCulture)),
            LocalisationManager.Localise("video_dialog_confirm"), LocalisationManager.Localise("dialog_dismiss_cancel"), false);
        while (!dialog.dialogClicked) yield return null;
        bool yes = dialog.dialogResponse;
        if (dialog.IsShown) dialog.Show(false);
        if (yes)
        {
            var screen = GuiEndOfRun.Instance;
            if (screen) screen!.ShowRewardedAdForDoublingCoins();
        }
        else didPress = false;
    }
}
