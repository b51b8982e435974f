using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Wildlife;

/// <summary>
/// Paints a bird's colour-coded meshes with a palette: each mesh is copied with every code colour
/// replaced, and the copy handed to its filter. Copying whole meshes is costly, so an object is
/// painted once in its life; a pooled bird keeps its first colours. The copies are made as the
/// object wakes (a pooled bird: as its pool fills) and painted in place when the palette is known.
/// </summary>
public class ColorVertexFromGreyscale : ScriptBehaviour
{
    public MeshSwitch[] meshes = Array.Empty<MeshSwitch>();
    /// <summary>Tolerance per colour channel, in bytes.</summary>
    public int wander = 10;
    [NonSerialized] public bool hasColorised;
    Color[] painted = Array.Empty<Color>();

    protected override void Awake()
    {
        for (int i = 0; i < meshes.Length; i++)
        {
            var entry = meshes[i];
            if (entry?.baseMesh is null) continue;
            Copy(entry);
            if (painted.Length < entry.baseMesh.VertexCount) painted = new Color[entry.baseMesh.VertexCount];
        }
    }

    // The entry's own copy of its base mesh; a base mesh changed since is copied afresh.
    static Mesh Copy(MeshSwitch entry)
    {
        var source = entry.baseMesh!;
        if (entry.generatedMesh is not null && ReferenceEquals(entry.generatedFrom, source)) return entry.generatedMesh;
        if (entry.generatedMesh is not null) DestroyImmediate(entry.generatedMesh);
        var copy = source.Copy();
        copy.name = source.name + " (painted)";
        entry.generatedMesh = copy;
        entry.generatedFrom = source;
        return copy;
    }

    /// <summary>Recolours every entry with <paramref name="palette"/>; nothing on a second call.</summary>
    public void Colorise(BirdPalette? palette)
    {
        if (hasColorised) return;
        if (palette == null)
        {
            Log.Warning($"[ColorVertexFromGreyscale] {gameObject.name}: no palette; meshes left as they are");
            return;
        }
        for (int i = 0; i < meshes.Length; i++)
        {
            var entry = meshes[i];
            if (entry == null) continue;
            if (entry.baseMesh is null)
            {
                Log.Warning($"[ColorVertexFromGreyscale] {gameObject.name}: entry \"{entry.name}\" has no base mesh; skipped");
                continue;
            }
            var copy = Copy(entry);
            var codes = entry.baseMesh.Colors;
            int n = entry.baseMesh.VertexCount;
            if (painted.Length < n) painted = new Color[n];
            for (int v = 0; v < n; v++)
                painted[v] = palette.Map(v < codes.Length ? codes[v] : Color.White, wander);
            copy.SetColors(painted, n);
            if (entry.mf) entry.mf!.sharedMesh = copy;
            else Log.Error($"[ColorVertexFromGreyscale] No defined mesh for \"{entry.name}\" on {gameObject.name}");
        }
        hasColorised = true;
    }

    /// <summary>Sets the source mesh of every entry named <paramref name="entryName"/>.</summary>
    public void SetBaseMesh(string entryName, Mesh mesh)
    {
        for (int i = 0; i < meshes.Length; i++)
            if (meshes[i] != null && meshes[i].name == entryName) meshes[i].baseMesh = mesh;
    }
}
