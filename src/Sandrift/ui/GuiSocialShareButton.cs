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

    public void OnClick()
    {
        var social = SocialManager.Instance;
        if (!social) return;
        if (action == Action.Save) social!.StartCoroutine(social.WriteAndSave(context));
        else social!.StartCoroutine(social.WriteAndShare(context, AnchorPoint()));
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
