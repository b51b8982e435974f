using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>
/// The flat shadows' shared values: the length the lighting writes from the sun's height, the skew
/// along the slope, the two shadow materials and the one UV every shown shadow vertex samples.
/// </summary>
public class ShadowManager : Singleton<ShadowManager>
{
    /// <summary>Render layer of every flat shadow object.</summary>
    public const int ShadowLayer = 21;

    /// <summary>Length factor of every flat shadow, written by the lighting.</summary>
    public float shadowLength = 0.9f;
    /// <summary>Skew of the shadows along the slope (designer value; no code writes it).</summary>
    public float shadowDirection = 0.3f;
    /// <summary>Material of the item shadows.</summary>
    public Material? shadowMaterial;
    /// <summary>Material of the engine-sprite shadow meshes.</summary>
    public Material? meshShadowMaterial;
    /// <summary>The UV of every item-shadow vertex and every shown rider-shadow vertex: the shadow colour of the shadow texture.</summary>
    public Vector2 UvPosition = new(0.375f, 0.01f);

    static Texture2D? shadowTexture;

    protected override void Awake()
    {
        base.Awake();
        if (shadowMaterial != null && shadowMaterial.GetTexture("_MainTex") == null)
            shadowMaterial.SetTexture("_MainTex", ShadowTexture);
    }

    /// <summary>
    /// The item and rider shadows' texture: its first column is clear, so a vertex at UV (0, 0) draws
    /// nothing, and the rest is opaque, so <see cref="UvPosition"/> draws the material's fill colour.
    /// Point sampled so the two never bleed into each other.
    /// </summary>
    public static Texture2D ShadowTexture
    {
        get
        {
            if (shadowTexture != null) return shadowTexture;
            var t = new Texture2D(8, 8) { name = "ShadowTexture", filterMode = FilterMode.Point };
            for (int y = 0; y < 8; y++)
                for (int x = 0; x < 8; x++)
                    t.SetPixel(x, y, x == 0 ? new Color(1f, 1f, 1f, 0f) : Color.White);
            t.Apply();
            return shadowTexture = t;
        }
    }

    /// <summary>The shadow length of the scene's manager, or the default while none exists.</summary>
    public static float CurrentLength => Instance != null ? Instance!.shadowLength : 0.9f;
    /// <summary>The shadow direction of the scene's manager, or the default while none exists.</summary>
    public static float CurrentDirection => Instance != null ? Instance!.shadowDirection : 0.3f;
    /// <summary>The shadow UV of the scene's manager, or the default while none exists.</summary>
    public static Vector2 CurrentUv => Instance != null ? Instance!.UvPosition : new Vector2(0.375f, 0.01f);
}
