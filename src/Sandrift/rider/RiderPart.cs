using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;

namespace Sandrift.Rider;

/// <summary>
/// Names the part sheet sprite a rig part shows. The two texture sets pack their sheets differently,
/// so each character switch lays the part's quad out again from the set in use: its frame, its size
/// in metres and its pivot (the part object sits at the joint).
/// </summary>
public class RiderPart : ScriptBehaviour
{
    /// <summary>The sprite's name in the character's part sheet ("legs_boarding").</summary>
    public string partName = "";
    /// <summary>Source units a metre of the rig; the HD set has a pixel a unit, UD two.</summary>
    public float unitsPerMetre = 50f;

    [NonSerialized] public bool missing;

    /// <summary>Takes the part's frame, size and pivot from <paramref name="atlas"/>.</summary>
    public void Apply(SpriteAtlas atlas)
    {
        var si = GetComponent<SpriteInstance>();
        if (si == null) return;
        var e = atlas.GetEntry(partName);
        if (e == null)
        {
            if (!missing) Log.Warning($"[RiderPart] {atlas.name}: no sprite {partName} for {name}", this);
            missing = true;
            return;
        }
        float perMetre = unitsPerMetre * (atlas.set == "UD" ? 2f : 1f);
        var size = new Vector2(e.rect.Z, e.rect.W) / perMetre;
        si.lowerLeftUV = e.lowerLeftUV;
        si.UvDimensions = e.uvDimensions;
        si.frameGrid = Vector2.One;
        si.currentFrame = 0;
        si.offset = new Vector3((0.5f - e.pivot.X) * size.X, (0.5f - e.pivot.Y) * size.Y, 0f);
        si.planeSize = size;
        var quad = si.thisSprite;
        if (quad == null) return;
        si._UvDimensions = si.reverseSprite ? new Vector2(-e.uvDimensions.X, e.uvDimensions.Y) : e.uvDimensions;
        si._lowerLeftUV = si.reverseSprite ? new Vector2(e.lowerLeftUV.X + e.uvDimensions.X, e.lowerLeftUV.Y) : e.lowerLeftUV;
        quad.offset = si.offset;
        quad.uvDimensions = si._UvDimensions;
        si.previousFrame = -1;
        si.SetFrame(0, Vector2.Zero);
        si.SetSize(size, "xy");
        // Laying out writes the corners; a hidden quad must stay collapsed.
        if (quad.hidden && quad.m_manager != null) quad.m_manager.HideSprite(quad);
    }
}
