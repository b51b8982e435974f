/*
 * Wraps one PropertySet behind typed setters and getters, so a renderer can hold values of its own
 * while sharing its material.
 */
using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>Per-renderer values applied over the shared material last, without copying the material.</summary>
public sealed class MaterialPropertyBlock
{
    public readonly PropertySet properties = new();

    public bool IsEmpty => properties.IsEmpty;
    public void SetFloat(string name, float value) => properties.SetFloat(name, value);
    public void SetColor(string name, Color value) => properties.SetColor(name, value);
    public void SetVector(string name, Vector4 value) => properties.SetVector(name, value);
    public void SetTexture(string name, Texture2D? value) => properties.SetTexture(name, value);
    /// <summary>
    /// An unset name reads as 0, the same as a stored 0.
    /// </summary>
    public float GetFloat(string name) => properties.TryGetFloat(name, out var v) ? v : 0f;
    /// <summary>
    /// Unset reads as Color.Clear here, whereas Material.GetColor answers white.
    /// </summary>
    public Color GetColor(string name) => properties.TryGetColor(name, out var v) ? v : Color.Clear;
    public Vector4 GetVector(string name) => properties.TryGetVector(name, out var v) ? v : Vector4.Zero;
    public void Clear() => properties.Clear();
}
