using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Tweening;
using Sandrift.Engine.UI;
using Sandrift.Rider;

namespace Sandrift.UI;

/// <summary>
/// The zen-mode pause button: after a while of riding it fades almost away, and comes back when the
/// rider sits (a crash); outside the run it is fully shown.
/// </summary>
public class ZenModePauseButton : ScriptBehaviour
{
    public float fadeWait = 10f;
    public float fadeTime = 5f;
    public float crashedFadeTime = 1f;
    public float fadeTimer;
    public bool wantsVisible = true;
    [NonSerialized] public UISprite? uiSprite;
    /// <summary>Id of the running fade tween.</summary>
    public int tweenID;

    /// <summary>The faded-out opacity: one step above nothing, so the button still takes taps.</summary>
    public const float FadedAlpha = 1f / 255f;

    Func<float>? getAlpha;
    Action<float>? setAlpha;

    protected override void Start()
    {
        uiSprite = GetComponent<UISprite>();
        getAlpha = () => uiSprite ? uiSprite!.color.a : 1f;
        setAlpha = a => { if (uiSprite) uiSprite!.color = uiSprite.color.WithAlpha(a); };
    }

    protected override void Update()
    {
        bool inRun = GameStateManager.currentGameState == GameState.Gameplay;
        if (!inRun && fadeTimer != 0f)
        {
            fadeTimer = 0f;
            setAlpha?.Invoke(1f);
            wantsVisible = true;
            Tween.Cancel(tweenID);
        }
        var flow = GameStateManager.Instance;
        if (!inRun || !(flow && flow!.zenModeActive)) return;
        var player = Player.Instance;
        bool sitting = player && player!.currentPlayerState == Player.PlayerState.sitting;
        if (!sitting)
        {
            fadeTimer += Time.DeltaTime;
            if (fadeTimer > fadeWait && wantsVisible)
            {
                wantsVisible = false;
                FadeTo(FadedAlpha, fadeTime, EaseType.QuadIn);
            }
        }
        else if (!wantsVisible)
        {
            wantsVisible = true;
            FadeTo(1f, crashedFadeTime, EaseType.QuadOut);
        }
    }

    void FadeTo(float alpha, float seconds, EaseType ease)
    {
        if (getAlpha == null || setAlpha == null) return;
        Tween.Cancel(tweenID);
        tweenID = Tween.To(this, getAlpha, setAlpha, alpha, seconds).SetEase(ease).SetClock(Tween.DefaultClock).Id;
    }
}
