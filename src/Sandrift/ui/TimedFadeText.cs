using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.UI;

/// <summary>An on-screen text that stays for <see cref="lifeTime"/> seconds, fades over <see cref="fadeTime"/> and is then destroyed.</summary>
public class TimedFadeText : ScriptBehaviour
{
    public float lifeTime = 5f;
    public float fadeTime = 2f;
    [NonSerialized] public float _time;
    [NonSerialized] public bool _isFading;
    [NonSerialized] public float _startAlpha = 1f;
    [NonSerialized] public TextRenderer? _guiText;

    protected override void Start()
    {
        _guiText = GetComponent<TextRenderer>();
        if (!_guiText)
        {
            Log.Warning("[TimedFadeText] GUIText material missing", this);
            enabled = false;
            return;
        }
        _startAlpha = _guiText!.color.a;
    }

    protected override void Update()
    {
        if (!_guiText) return;
        _time += Time.DeltaTime;
        if (!_isFading)
        {
            if (_time < lifeTime) return;
            _isFading = true;
            _time = 0f;
        }
        _guiText!.color = _guiText.color with { a = CalcutateAlpha() };
        if (_time >= fadeTime) Destroy(gameObject);
    }

    /// <summary>The opacity at the fade's current time: a smooth step from the start opacity down to 0.</summary>
    public float CalcutateAlpha()
    {
        float t = fadeTime > 0f ? Math.Clamp((fadeTime - _time) / fadeTime, 0f, 1f) : 0f;
        return Mathx.SmoothStep(0f, _startAlpha, t);
    }
}
