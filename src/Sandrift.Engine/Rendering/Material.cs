using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// A shader plus its named values. Renderers share a material unless they ask for their own copy
/// (<see cref="Renderer.material"/>); a renderer's override block is applied over it last.
/// </summary>
public sealed class Material : EngineObject
{
    internal const string MainColor = "_Color";
    const string MainTex = "_MainTex";
    /// <summary>
    /// A renderer's (or material's) "_MipLevel": the level of detail its mipmapped main texture is
    /// seen at all over the draw (a picture on a plane facing the camera). The backend then draws
    /// it from the one mipmap level that filtering would pick there, as a texture without a chain.
    /// </summary>
    public const string MipLevelProperty = "_MipLevel";

    Shader shaderRef;
    int queueOverride = -1;
    readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    /// <summary>The material's own values.</summary>
    public readonly PropertySet properties = new();

    public Material(Shader shader)
    {
        shaderRef = shader;
        name = shader.name;
    }

    public Material(string shaderName) : this(Shader.Find(shaderName)) { }

    /// <summary>A copy of another material: same shader, values, keywords and queue.</summary>
    public Material(Material source)
    {
        shaderRef = source.shaderRef;
        name = source.name;
        properties.CopyFrom(source.properties);
        queueOverride = source.queueOverride;
        foreach (var k in source.keywords) keywords.Add(k);
    }

    public Shader shader
    {
        get => shaderRef;
        set => shaderRef = value;
    }

    /// <summary>The queue it draws in: the shader's unless set here (-1 goes back to the shader's).</summary>
    public int renderQueue
    {
        get => queueOverride >= 0 ? queueOverride : shaderRef.renderQueue;
        set => queueOverride = value;
    }

    /// <summary>True when it draws in the transparent pass (back to front, blended).</summary>
    public bool IsTransparent => renderQueue >= RenderQueue.TransparentStart;

    /// <summary>The main colour, "_Color" (white when unset).</summary>
    public Color color
    {
        get => GetColor(MainColor);
        set => SetColor(MainColor, value);
    }

    /// <summary>The main texture, "_MainTex".</summary>
    public Texture2D? mainTexture
    {
        get => GetTexture(MainTex);
        set => SetTexture(MainTex, value);
    }

    public Vector2 mainTextureScale
    {
        get { var st = properties.GetTextureST(MainTex); return new Vector2(st.X, st.Y); }
        set => properties.SetTextureScale(MainTex, value);
    }

    public Vector2 mainTextureOffset
    {
        get { var st = properties.GetTextureST(MainTex); return new Vector2(st.Z, st.W); }
        set => properties.SetTextureOffset(MainTex, value);
    }

    public void SetFloat(string name, float value) => properties.SetFloat(name, value);
    public void SetColor(string name, Color value) => properties.SetColor(name, value);
    public void SetVector(string name, Vector4 value) => properties.SetVector(name, value);
    public void SetTexture(string name, Texture2D? value) => properties.SetTexture(name, value);
    public void SetInt(string name, int value) => properties.SetFloat(name, value);
    public void SetFloat(int id, float value) => SetFloat(Shader.PropertyName(id), value);
    public void SetColor(int id, Color value) => SetColor(Shader.PropertyName(id), value);
    public void SetVector(int id, Vector4 value) => SetVector(Shader.PropertyName(id), value);
    public void SetTexture(int id, Texture2D? value) => SetTexture(Shader.PropertyName(id), value);

    public float GetFloat(string name) => properties.TryGetFloat(name, out var v) ? v : 0f;
    public int GetInt(string name) => (int)GetFloat(name);
    /// <summary>The colour of that name; white when unset, as a tint that changes nothing.</summary>
    public Color GetColor(string name) => properties.TryGetColor(name, out var v) ? v : Color.White;
    public Vector4 GetVector(string name) => properties.TryGetVector(name, out var v) ? v : Vector4.Zero;
    public Texture2D? GetTexture(string name) => properties.TryGetTexture(name, out var v) ? v : null;
    public float GetFloat(int id) => GetFloat(Shader.PropertyName(id));
    public Color GetColor(int id) => GetColor(Shader.PropertyName(id));

    public bool HasProperty(string name) => properties.Has(name);

    public void SetTextureScale(string name, Vector2 scale) => properties.SetTextureScale(name, scale);
    public void SetTextureOffset(string name, Vector2 offset) => properties.SetTextureOffset(name, offset);
    public Vector2 GetTextureScale(string name) { var st = properties.GetTextureST(name); return new Vector2(st.X, st.Y); }
    public Vector2 GetTextureOffset(string name) { var st = properties.GetTextureST(name); return new Vector2(st.Z, st.W); }

    public void EnableKeyword(string keyword) => keywords.Add(keyword);
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    /// <summary>Enabled on this material or globally.</summary>
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword) || Shader.IsKeywordEnabled(keyword);

    /// <summary>Takes the values of another material (same or other shader stays as it is).</summary>
    public void CopyPropertiesFromMaterial(Material other) => properties.CopyFrom(other.properties);
}
