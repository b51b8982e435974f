using System.Collections;
using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>The hold-to-slow-time button: held, the game eases towards slow motion and the pause panel fades away.</summary>
public class SlowDownButton : ScriptBehaviour
{
    public float slowmoSpeed = 0.05f;
    public float lerpSpeed = 3f;
    /// <summary>Faded out while the button is held.</summary>
    public GameObject? pausePanel;
    /// <summary>The button's own time-scale slot, claimed on the first press.</summary>
    [NonSerialized] public TimeRequest? timeRequest;

    /// <summary>The toolkit's press notification.</summary>
    public void OnPress(bool pressed)
    {
        if (timeRequest == null)
        {
            var manager = TimeManager.Instance;
            if (manager) timeRequest = manager!.MakeRequest(gameObject);
        }
        if (pressed)
        {
            FadeOutUI();
            timeRequest?.Lerp(1f, slowmoSpeed, lerpSpeed);
        }
        else
        {
            StartCoroutine(FadeBackIn());
            timeRequest?.Lerp(slowmoSpeed, 1f, lerpSpeed);
        }
    }

    /// <summary>Fades the pause panel almost away over 0.5 s.</summary>
    public void FadeOutUI() => GuiGameplay.FadeOpacity(pausePanel, 0.01f, 0.5f);

    // A hold the hide cut short never sees its release: time eases back to normal instead of staying slow.
    protected override void OnDisable()
    {
        var request = timeRequest;
        if (request != null && request.useLerp && request.lerpTarget != 1f) request.Lerp(request.scale, 1f, lerpSpeed);
    }

    IEnumerator FadeBackIn()
    {
        yield return new WaitForSeconds(0.2f);
        GuiGameplay.FadeOpacity(pausePanel, 1f, 1f);
    }
}
