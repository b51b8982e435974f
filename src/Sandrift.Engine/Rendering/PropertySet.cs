using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// Named shader values of one kind of owner (a material, an override block, the globals). Lookups
/// by name reuse the dictionary entries, so rewriting a value every frame allocates nothing.
/// </summary>
public sealed class PropertySet
{
    public readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    /// <summary>Texture scale (xy) and offset (zw) per texture name.</summary>
    public readonly Dictionary<string, Vector4> textureST = new(StringComparer.Ordinal);

    public bool IsEmpty => floats.Count == 0 && colors.Count == 0 && vectors.Count == 0 && textures.Count == 0 && textureST.Count == 0;

    public void SetFloat(string name, float value) => floats[name] = value;
    public void SetColor(string name, Color value) => colors[name] = value;
    public void SetVector(string name, Vector4 value) => vectors[name] = value;
    public void SetTexture(string name, Texture2D? value) => textures[name] = value;

    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);
    public bool TryGetColor(string name, out Color value) => colors.TryGetValue(name, out value);
    public bool TryGetVector(string name, out Vector4 value) => vectors.TryGetValue(name, out value);
    public bool TryGetTexture(string name, out Texture2D? value) => textures.TryGetValue(name, out value);

    public bool Has(string name) =>
        floats.ContainsKey(name) || colors.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = GetTextureST(name);
        textureST[name] = new Vector4(scale.X, scale.Y, st.Z, st.W);
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = GetTextureST(name);
        textureST[name] = new Vector4(st.X, st.Y, offset.X, offset.Y);
    }

    /// <summary>Scale in xy and offset in zw; (1, 1, 0, 0) when never set.</summary>
    public Vector4 GetTextureST(string name) => textureST.TryGetValue(name, out var st) ? st : new Vector4(1f, 1f, 0f, 0f);

    public void Clear()
    {
        floats.Clear(); colors.Clear(); vectors.Clear(); textures.Clear(); textureST.Clear();
    }

    public void CopyFrom(PropertySet other)
    {
        Clear();
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in other.textureST) textureST[kv.Key] = kv.Value;
    }

    /// <summary>Every texture referenced, into the caller's set (for unloading what nothing uses).</summary>
    internal void CollectTextures(HashSet<Texture2D> into)
    {
        foreach (var kv in textures) if (kv.Value is not null) into.Add(kv.Value);
    }
}
