using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.Services;

/// <summary>Opens the feedback form; hidden on wake-up until scene data shows it.</summary>
public class FeedbackButton : ScriptBehaviour
{
    public bool isHidden;
    public GameObject? parent;

    protected override void Awake()
    {
        (parent ? parent! : gameObject).SetActive(false);
        isHidden = true;
    }

    public void OnClick()
    {
        if (!enabled) return;
        var manager = FeedbackManager.Instance;
        if (manager) manager!.Open();
    }
}
