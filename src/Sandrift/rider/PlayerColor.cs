using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;

namespace Sandrift.Rider;

/// <summary>
/// The rider's glow. Each system that makes the rider glow owns one request slot (the slot index is
/// its priority, higher blending over lower); the slots blend into one colour and strength that the
/// shown glow eases towards, written to every rider material and to the flare.
/// </summary>
public class PlayerColor : Singleton<PlayerColor>
{
    public const int ScarfSlot = 3;
    public const int WingsuitSlot = 4;
    public const int ChasmRescueSlot = 5;
    public const int CoinDoublerSlot = 6;

    /// <summary>One slot: its owner (none = free), colour and glow strength.</summary>
    public sealed class ColorRequest
    {
        public GameObject? obj;
        public Color color = Color.Black;
        public float scale;
    }

    static readonly int GlowColorId = Shader.PropertyToID("_GlowColor");
    static readonly int GlowScaleId = Shader.PropertyToID("_GlowScale");

    /// <summary>Overall glow multiplier, set by the rider from its wingsuit warning flash.</summary>
    public float globalScale = 1f;
    public List<ColorRequest> colorRequests = new();
    public ColorRequest currentRequest = new();
    [NonSerialized] public ColorRequest mTargetRequest = new();
    public List<Material> playerMaterials = new();
    public VertexColorGlobal? glowFlare;
    public float flareScale = 0.6f;
    public float lerpSpeed = 2f;

    Color flareShown;
    bool flareWritten;

    /// <summary>
    /// Slot <paramref name="index"/> for <paramref name="obj"/>: the slot it already holds, else a free one, after
    /// every other slot it held is freed; none, with a warning, when the slot is taken or out of range.
    /// </summary>
    public ColorRequest? MakeRequest(GameObject obj, int index)
    {
        bool inRange = index >= 0 && index < colorRequests.Count;
        if (inRange && colorRequests[index].obj == obj && obj) return colorRequests[index];
        for (int i = 0; i < colorRequests.Count; i++)
        {
            var r = colorRequests[i];
            if (r.obj == obj && obj) Free(r);
        }
        if (inRange && !colorRequests[index].obj)
        {
            colorRequests[index].obj = obj;
            return colorRequests[index];
        }
        string why = inRange ? "space taken by " + colorRequests[index].obj!.name : "index out of range";
        Log.Warning($"[PlayerColor] Player color request for {(obj ? obj.name : "none")} failed. {why}", this);
        return null;
    }

    static void Free(ColorRequest r)
    {
        r.obj = null;
        r.color = Color.Black;
        r.scale = 0f;
    }

    /// <summary>The blend of every owned slot in index order: each lays its colour over the ones below by its scale; the strength is the largest.</summary>
    public ColorRequest targetRequest
    {
        get
        {
            var color = Color.Black;
            float scale = 0f;
            for (int i = 0; i < colorRequests.Count; i++)
            {
                var r = colorRequests[i];
                if (!r.obj) continue;
                color = Color.Lerp(color, r.color, r.scale);
                scale = MathF.Max(scale, r.scale);
            }
            mTargetRequest.color = color;
            mTargetRequest.scale = scale;
            return mTargetRequest;
        }
    }

    protected override void Update()
    {
        if (Time.TimeScale <= 0f) return;
        var target = targetRequest;
        if (Application.IsPlaying)
        {
            float t = Time.DeltaTime * lerpSpeed;
            currentRequest.color = Color.Lerp(currentRequest.color, target.color, t);
            currentRequest.scale = Mathx.Lerp(currentRequest.scale, target.scale, t);
        }
        else
        {
            currentRequest.color = target.color;
            currentRequest.scale = target.scale;
        }
        Write(currentRequest.color, globalScale * currentRequest.scale);
        if (glowFlare)
        {
            float f = flareScale * globalScale;
            var c = new Color(currentRequest.color.r * f, currentRequest.color.g * f, currentRequest.color.b * f, currentRequest.color.a * f);
            // The flare rewrites its whole mesh: only when the colour moved.
            if (!flareWritten || c != flareShown)
            {
                glowFlare!.color = c;
                flareShown = c;
                flareWritten = true;
            }
        }
    }

    void Write(Color color, float scale)
    {
        for (int i = 0; i < playerMaterials.Count; i++)
        {
            var m = playerMaterials[i];
            if (m == null) continue;
            m.SetColor(GlowColorId, color);
            m.SetFloat(GlowScaleId, scale);
        }
    }

    /// <summary>Clears the glow on every material and blackens the flare.</summary>
    public void Reset()
    {
        Write(Color.Black, 0f);
        if (glowFlare) glowFlare!.color = Color.Black;
        flareWritten = false;
    }

    protected override void OnDisable() => Write(Color.Black, 0f);
}
