using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>One part of the rider's merged shadow: an engine sprite, a mesh or a ribbon line.</summary>
public class RendererInternal
{
    public enum Type { Sprite = 0, Mesh = 1, CustomLine = 2, Line = 3 }

    public Type type;
    public SpriteRenderer? spriteRenderer;
    public MeshFilter? meshFilter;
    public CustomLineRenderer? customLineRenderer;
    /// <summary>The part's current vertices, for parts whose geometry changes (ribbon lines).</summary>
    public Vector3[]? cachedVertices;
    /// <summary>The part's vertex count changed since start: it stays out of the shadow (logged once).</summary>
    public bool countChanged, countLogged;

    /// <summary>The transform of the part's component.</summary>
    public Transform? GetTransform() => type switch
    {
        Type.Sprite => spriteRenderer ? spriteRenderer!.transform : null,
        Type.Mesh => meshFilter ? meshFilter!.transform : null,
        Type.CustomLine => customLineRenderer ? customLineRenderer!.transform : null,
        _ => null,
    };

    /// <summary>Refreshes <see cref="cachedVertices"/> from a ribbon line's current vertex array; other parts keep none.</summary>
    public void UpdateVerticePositions()
    {
        if (type == Type.CustomLine && customLineRenderer) cachedVertices = customLineRenderer!.GetVertices();
    }

    /// <summary>The part is shown: a ribbon line enabled and active, a mesh active, a sprite's renderer enabled and active.</summary>
    public bool enabled => type switch
    {
        Type.Sprite => spriteRenderer && spriteRenderer!.enabled && spriteRenderer.gameObject.ActiveInHierarchy,
        Type.Mesh => meshFilter && meshFilter!.gameObject.ActiveInHierarchy,
        Type.CustomLine => customLineRenderer && customLineRenderer!.enabled && customLineRenderer.gameObject.ActiveInHierarchy,
        _ => false,
    };
}
