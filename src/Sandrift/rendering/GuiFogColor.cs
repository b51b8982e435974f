/*
 * Each frame the world's fog colour, or the _SkyMix colour the lighting sets, is brightened,
 * blended towards blendColor and written to this object's own widget and every listed target.
 */
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;

namespace Sandrift.Rendering;

/// <summary>Tints UI widgets with the world's fog or sky colour so overlays sit in the scene's light.</summary>
public class GuiFogColor : ScriptBehaviour
{
    public enum Type { Fog = 0, SkyMix = 1 }

    public Type type = Type.Fog;
    public UIWidget[] targetWidgets = Array.Empty<UIWidget>();
    public float multiplier;
    public Color blendColor = Color.Black;
    public float blendValue;
    public bool overrideAlpha;
    public float alpha = 1f;
    public UIWidget? thisWidget;
    public Color newColor;
    public Color prevFogColor;

    protected override void Awake() => thisWidget ??= GetComponent<UIWidget>();

    protected override void Update()
    {
        var c = type == Type.Fog ? RenderSettings.fogColor : Shader.GetGlobalColor("_SkyMix");
        // In play an unchanged source colour ends the update here, so a changed blend field shows
        // only once that colour moves; outside play the tint is always recomputed.
        if (Application.IsPlaying && c == prevFogColor) return;
        // With multiplier 0.5 a channel of 0.8 rises to 1.2 and is clamped to 1 before the blend.
        var lifted = c + c * multiplier;
        newColor = Color.Lerp(Clamp(lifted), blendColor, blendValue);
        if (thisWidget) Apply(thisWidget!);
        for (int i = 0; i < targetWidgets.Length; i++)
            if (targetWidgets[i]) Apply(targetWidgets[i]);
        prevFogColor = c;
    }

    void Apply(UIWidget w)
    {
        var c = newColor;
        c.a = overrideAlpha ? alpha : w.color.a;
        w.color = c;
    }

    static Color Clamp(Color c) => new(Mathx.Clamp01(c.r), Mathx.Clamp01(c.g), Mathx.Clamp01(c.b), Mathx.Clamp01(c.a));
}
