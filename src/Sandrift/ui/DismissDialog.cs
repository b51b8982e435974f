using System.Collections;
using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>
/// A one-button notice in the modal dialog (info buttons, no funds, video unavailable, a purchase
/// or a video's coins done) that no caller waits on: its button answers and the dialog closes itself once answered.
/// </summary>
public static class DismissDialog
{
    /// <summary>Opens a <see cref="DialogBox.Type.Dismiss"/> dialog with the texts as given and closes it after its answer.</summary>
    public static void Show(string title, string message, string buttonPositive, string buttonNegative = "Cancel")
    {
        var dialog = DialogBox.Instance;
        if (!dialog) return;
        dialog!.ShowDialog(DialogBox.Type.Dismiss, title, message, buttonPositive, buttonNegative, false);
        dialog.StartCoroutine(CloseWhenAnswered(dialog, title, message));
    }

    static bool Same(DialogBox dialog, string title, string message) =>
        dialog.currentType == DialogBox.Type.Dismiss && dialog.title == title && dialog.message == message;

    static IEnumerator CloseWhenAnswered(DialogBox dialog, string title, string message)
    {
        // Another caller that refilled the dialog meanwhile owns its answer and closes it.
        while (dialog && !dialog.dialogClicked && Same(dialog, title, message)) yield return null;
        if (dialog && dialog.dialogClicked && Same(dialog, title, message) && dialog.IsShown) dialog.Show(false);
    }
}
