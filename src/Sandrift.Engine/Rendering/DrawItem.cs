using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// One draw: either a mesh with its world matrix or a range of the frame's shared geometry (sprites,
/// ribbons, particles, already in world space), with the material and the keys it sorts by.
/// </summary>
public struct DrawItem
{
    public Renderer? renderer;
    public Material material;
    /// <summary>The texture drawn as "_MainTex" (a sprite's texture, or the material's).</summary>
    public Texture2D? texture;
    /// <summary>The mesh, or null when the geometry lies in <see cref="DrawList.geometry"/>.</summary>
    public Mesh? mesh;
    public Matrix4x4 world;
    public int indexStart, indexCount;
    public int queue;
    public int sortingLayer;
    public int sortingOrder;
    /// <summary>Distance along the camera's view axis.</summary>
    public float depth;
    /// <summary>Faces are turned over (negative scale xor mirrored projection).</summary>
    public bool flipFaces;
    /// <summary>Order of submission, the last tie-break so equal keys keep a stable order.</summary>
    public int sequence;
    public MaterialPropertyBlock? overrides;
    /// <summary>Pixel rows from the bottom of the viewport that this draw leaves alone (hidden there by something nearer); 0: none.</summary>
    public float clipBottom;

    public readonly bool IsTransparent => queue >= RenderQueue.TransparentStart;
}
