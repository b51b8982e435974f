using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Rendering;

namespace Sandrift.Core;

/// <summary>
/// Loops its object's local position along three curves from a random phase and, when it carries
/// a glow, fades the glow's centre out as the fog thickens.
/// </summary>
public class AnimatePosition : ScriptBehaviour
{
    public Curve? offsetX;
    public Curve? offsetY;
    public Curve? offsetZ;
    /// <summary>Seconds a loop takes; 0 or less holds the pose.</summary>
    public float duration = 1f;
    public float currentTime;
    public Vector3 startPosition;
    public VertexColorGlobal? vertexColor;
    /// <summary>Glow opacity over the loop.</summary>
    public Curve? alpha;
    public Color centerColor = Color.White;
    public Color outerColor = Color.White;

    protected override void Start()
    {
        startPosition = transform.LocalPosition;
        currentTime = Rng.Range(0f, 1f);
        if (vertexColor) vertexColor!.gameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (duration > 0f)
        {
            currentTime += Time.DeltaTime / duration;
            if (currentTime > 1f) currentTime -= 1f;
        }
        float t = currentTime;
        transform.LocalPosition = startPosition + new Vector3(Eval(offsetX, t), Eval(offsetY, t), Eval(offsetZ, t));

        if (!vertexColor) return;
        WriteGlowColors(t);
        vertexColor!.UpdateVertexColors();
    }

    /// <summary>
    /// Writes the glow's colours for loop time <paramref name="t"/>: colour 0 the centre with an alpha
    /// of 1 at fog density 0.002 falling to 0 at 0.014 (beyond either end on purpose, unclamped), the
    /// rest the outer colour.
    /// </summary>
    public void WriteGlowColors(float t)
    {
        var glow = vertexColor;
        var lighting = LightingManager.Instance;
        if (!glow || lighting == null) return;
        var colors = glow!.vertexColors;
        if (colors.Count == 0) return;
        float fog = lighting.currentScheme.fogDensity;
        float factor = (0.014f - fog) / 0.012f * Eval(alpha, t);
        colors[0] = new Color(centerColor.r, centerColor.g, centerColor.b, factor);
        for (int i = 1; i < colors.Count; i++) colors[i] = outerColor;
    }

    static float Eval(Curve? curve, float t) => curve != null ? curve.Evaluate(t) : 0f;
}
