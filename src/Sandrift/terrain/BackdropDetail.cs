using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Terrain;

/// <summary>
/// Works out, for each camera before it culls, the level of detail a band's picture is seen at and
/// hands it to the renderer as "_MipLevel". A band is a plane facing the camera, so its picture is
/// seen at one scale all over: the renderer then draws it from that one level of the texture's
/// mipmaps, a texture of its own without a chain, which a software rasteriser samples faster than
/// a chain it must pick a level from at every pixel, for the same texels. The level is the one
/// the texture's own filtering would choose (the log of texels a pixel).
/// </summary>
public class BackdropDetail : ScriptBehaviour
{
    /// <summary>The renderer property the level goes to (see <see cref="MaterialPropertyBlock"/>).</summary>
    public const string LevelProperty = Material.MipLevelProperty;

    /// <summary>Texels of the picture's full-size level a local unit across (x) and up (y).</summary>
    public Vector2 texelsPerUnit;

    // Room for every piece of the tiles in play, so a tile coming into view grows nothing.
    [NonSerialized] static readonly PreCullPieces<BackdropDetail> pieces = new(SetLevels, 256);
    static List<BackdropDetail> active => pieces.active;
    [NonSerialized] static readonly MaterialPropertyBlock values = new();
    [NonSerialized] Renderer? shown;

    /// <summary>Gives the renderer its values now, as the band is built, so its first level in play makes nothing.</summary>
    public void Prepare()
    {
        shown ??= GetComponent<Renderer>();
        values.SetFloat(LevelProperty, 0f);
        shown?.SetPropertyBlock(values);
    }

    protected override void OnEnable() => pieces.Enable(this);

    protected override void OnDisable() => pieces.Disable(this);

    /// <summary>Sets every picture's level for the camera about to draw.</summary>
    public static void SetLevels(Camera cam)
    {
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var d = active[i];
            // A piece gone with its world (a reset, a scene unloaded without its disable hooks) is dropped.
            if (!d || !d.IsActiveAndEnabled) { active.RemoveAt(i); continue; }
            d.shown ??= d.GetComponent<Renderer>();
            if (d.shown == null) continue;
            values.SetFloat(LevelProperty, d.LevelFor(cam));
            d.shown.SetPropertyBlock(values);
        }
    }

    /// <summary>
    /// The level of detail the camera sees the picture at: log2 of the larger of the texel steps
    /// between neighbouring pixels across and up the screen, as the texture's filtering measures it.
    /// </summary>
    public float LevelFor(Camera cam)
    {
        const float Step = 100f;
        var t = transform;
        var o = cam.WorldToScreenPoint(t.TransformPoint(Vector3.Zero));
        var ax = (cam.WorldToScreenPoint(t.TransformPoint(new Vector3(Step, 0f, 0f))) - o) / Step;
        var ay = (cam.WorldToScreenPoint(t.TransformPoint(new Vector3(0f, Step, 0f))) - o) / Step;
        // Pixels a local unit across (ax) and up (ay); their inverse gives local units a pixel.
        float det = ax.X * ay.Y - ay.X * ax.Y;
        if (!(MathF.Abs(det) > 1e-12f)) return 0f;
        float dsdx = texelsPerUnit.X * ay.Y / det, dsdy = -texelsPerUnit.X * ay.X / det;
        float dtdx = -texelsPerUnit.Y * ax.Y / det, dtdy = texelsPerUnit.Y * ax.X / det;
        float rho = MathF.Max(dsdx * dsdx + dtdx * dtdx, dsdy * dsdy + dtdy * dtdy);
        return rho > 0f ? 0.5f * MathF.Log2(rho) : 0f;
    }
}
