using System.Collections;
using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>
/// A one-button notice in the modal dialog (no funds, video unavailable) that no caller waits on:
/// its button answers and the dialog closes itself once answered.
/// </summary>
public static class DismissDialog
{
    /// <summary>Opens a <see cref="DialogBox.Type.Dismiss"/> dialog with the texts as given and closes it after its answer.</summary>
    public static void Show(string title, string message, string buttonPositive)
    {
        var dialog = DialogBox.Instance;
        if (!dialog) return;
        dialog!.ShowDialog(DialogBox.Type.Dismiss, title, message, buttonPositive, "Cancel", false);
        dialog.StartCoroutine(CloseWhenAnswered(dialog, title, message));
    }

    static IEnumerator CloseWhenAnswered(DialogBox dialog, string title, string message)
    {
        while (!dialog.dialogClicked)
        {
            // Another caller refilled the dialog: the answer is theirs to read and close.
            if (dialog.currentType != DialogBox.Type.Dismiss || dialog.title != title || dialog.message != message) yield break;
            yield return null;
        }
        if (dialog.IsShown) dialog.Show(false);
    }
}
