using System.Collections;
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Services;

namespace Sandrift.UI;

/// <summary>Shares or saves the picture of a context (the end of a run, the completed game, a photo).</summary>
public class GuiSocialShareButton : ScriptBehaviour
{
    public enum Action { Share = 0, Save = 1 }

    public Action action;
    public SocialManager.Context context;
    /// <summary>A short notice by the button once the picture went out (the share sheet of a desktop is silent); its text keys per action.</summary>
    public UILabel? doneLabel;
    public string sharedKey = "share_done_shared", savedKey = "share_done_saved";
    /// <summary>Real seconds the notice stays, then fades.</summary>
    public float doneShowTime = 2f, doneFadeTime = 0.4f;

    // Each press's notice; an older one still fading gives way.
    int notice;

    // A notice cut short by its panel hiding must not come back with the panel.
    protected override void OnEnable() => SetDoneAlpha(0f);

    public void OnClick()
    {
        var social = SocialManager.Instance;
        if (!social) return;
        social!.StartCoroutine(WriteThenTell(social));
    }

    IEnumerator WriteThenTell(SocialManager social)
    {
        if (action == Action.Save) yield return social.WriteAndSave(context);
        else yield return social.WriteAndShare(context, AnchorPoint());
        if (!social.lastWriteSucceeded || !this || !doneLabel) yield break;
        int mine = ++notice;
        doneLabel!.text = LocalisationManager.Localise(action == Action.Save ? savedKey : sharedKey);
        SetDoneAlpha(1f);
        float until = Time.UnscaledTime + doneShowTime;
        while (Time.UnscaledTime < until)
        {
            yield return null;
            if (mine != notice || !this) yield break;
        }
        for (float t = 0f; t < doneFadeTime; t += Time.UnscaledDeltaTime)
        {
            SetDoneAlpha(1f - t / doneFadeTime);
            yield return null;
            if (mine != notice || !this) yield break;
        }
        SetDoneAlpha(0f);
    }

    void SetDoneAlpha(float a)
    {
        if (doneLabel) doneLabel!.color = doneLabel.color with { a = a };
    }

    /// <summary>The button's top centre as fractions of the screen (where a share sheet would point from).</summary>
    public Vector2 AnchorPoint()
    {
        var root = UIRoot.Instance;
        if (!root) return Vector2.Zero;
        var widget = gameObject.GetComponent<UIWidget>();
        int halfHeight = widget ? widget!.height / 2 : 0;
        var gui = GUIManager.Instance;
        float scale = gui && gui!.screenScaleFactor > 0f ? gui.screenScaleFactor : 1f;
        var p = root!.UIToScreen(transform.Position);
        p.Y += halfHeight / scale;
        return new Vector2(p.X / Math.Max(1, Screen.Width), p.Y / Math.Max(1, Screen.Height));
    }
}
