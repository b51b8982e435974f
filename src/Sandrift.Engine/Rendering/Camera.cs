using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// A view into the world. Camera space has +x right, +y up and +z forward (the camera sits at
/// negative z looking along +z); clip space is OpenGL's (-1..1 on every axis). Screen points are
/// pixels from the bottom left of the window, with z the depth along the view axis in metres.
/// </summary>
public sealed class Camera : Behaviour
{
    internal static readonly List<Camera> all = new();

    public bool orthographic;
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>Half the view height in world units, for orthographic cameras.</summary>
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    /// <summary>Far enough by default to reach the backdrops at depth 3200.</summary>
    public float farClipPlane = 4000f;
    /// <summary>Viewport in normalised window coordinates: x, y (bottom left), width, height.</summary>
    public Vector4 rect = new(0f, 0f, 1f, 1f);
    /// <summary>Object layers drawn, one bit a layer.</summary>
    public int cullingMask = -1;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    /// <summary>Cameras draw in ascending depth order.</summary>
    public float depth;
    /// <summary>A camera kept only for projections: it is never drawn.</summary>
    public bool referenceOnly;
    /// <summary>Draws into this texture instead of the window (the whole texture; <see cref="rect"/> is ignored).</summary>
    public RenderTexture? targetTexture;
    float aspectOverride = -1f;
    Matrix4x4? customProjection;

    /// <summary>
    /// Depth beyond which everything this camera sees below <see cref="occluderRow"/> is hidden by
    /// something nearer and opaque that reaches across the whole view (the nearest backdrop band);
    /// infinity: nothing is known to hide anything. Set before culling, for the frame being drawn.
    /// </summary>
    [NonSerialized] public float occluderDepth = float.PositiveInfinity;
    /// <summary>Pixel row, from the bottom of the viewport, under which the occluder hides what lies beyond it.</summary>
    [NonSerialized] public float occluderRow;

    /// <summary>Draws wholly beyond world depth <paramref name="depth"/> need no pixels below <paramref name="row"/> of the viewport.</summary>
    public void SetOccluder(float depth, float row)
    {
        occluderDepth = depth;
        occluderRow = row;
    }

    public void ClearOccluder() => occluderDepth = float.PositiveInfinity;

    /// <summary>Raised for every camera before culling, before drawing and after drawing.</summary>
    public static event Action<Camera>? onPreCull, onPreRender, onPostRender;

    /// <summary>This camera's own hooks, raised together with the static ones.</summary>
    public event Action<Camera>? PreCull, PreRender, PostRender;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            for (int i = 0; i < all.Count; i++)
                if (all[i].gameObject.CompareTag("MainCamera")) return all[i];
            return null;
        }
    }

    /// <summary>The enabled cameras (reference cameras included), into the caller's list.</summary>
    public static void GetAllCameras(List<Camera> into)
    {
        into.Clear();
        into.AddRange(all);
    }

    public static int allCamerasCount => all.Count;

    internal override void OnEngineEnable() { if (!all.Contains(this)) all.Add(this); }
    internal override void OnEngineDisable() => all.Remove(this);
    internal override void OnEngineDestroy() => all.Remove(this);

    /// <summary>Width over height: from the pixel rectangle unless set.</summary>
    public float aspect
    {
        get
        {
            if (aspectOverride > 0f) return aspectOverride;
            var r = pixelRect;
            return r.W > 0f ? r.Z / r.W : 1f;
        }
        set => aspectOverride = value;
    }

    public void ResetAspect() => aspectOverride = -1f;

    /// <summary>The viewport in pixels: x, y (bottom left), width, height.</summary>
    public Vector4 pixelRect => targetTexture is not null
        ? new Vector4(0f, 0f, targetTexture.Width, targetTexture.Height)
        : new Vector4(rect.X * Screen.Width, rect.Y * Screen.Height, rect.Z * Screen.Width, rect.W * Screen.Height);
    public int pixelWidth => (int)MathF.Round(pixelRect.Z);
    public int pixelHeight => (int)MathF.Round(pixelRect.W);

    /// <summary>World to camera space (unit scale; the camera's own scale is ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>Camera to clip space; a custom matrix stays until <see cref="ResetProjectionMatrix"/>.</summary>
    public Matrix4x4 projectionMatrix
    {
        get => customProjection ?? BuildProjection();
        set => customProjection = value;
    }

    public bool HasCustomProjection => customProjection.HasValue;

    public void ResetProjectionMatrix() => customProjection = null;

    /// <summary>True when the projection mirrors the image, which turns every face over.</summary>
    public bool ProjectionFlipsFaces => projectionMatrix.GetDeterminant() < 0f;

    /// <summary>The projection this camera's settings give (ignoring any custom matrix).</summary>
    public Matrix4x4 BuildProjection() => orthographic
        ? Orthographic(orthographicSize, aspect, nearClipPlane, farClipPlane)
        : Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>A perspective projection looking along +z, mapping near..far to clip z -1..1.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        var m = new Matrix4x4();
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (far - near);
        m.M34 = 1f;
        m.M43 = -2f * far * near / (far - near);
        return m;
    }

    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 1f / (size * aspect);
        m.M22 = 1f / size;
        m.M33 = 2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    public Matrix4x4 ViewProjection => worldToCameraMatrix * projectionMatrix;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = pixelRect;
        return new Vector3(r.X + v.X * r.Z, r.Y + v.Y * r.W, v.Z);
    }

    /// <summary>(0, 0) bottom left to (1, 1) top right of the viewport; z is the depth along the view axis.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, cam.Z);
    }

    /// <summary>The world point under a screen pixel at depth z (metres along the view axis).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = pixelRect;
        return ViewportToWorldPoint(new Vector3(r.Z > 0 ? (screen.X - r.X) / r.Z : 0f, r.W > 0 ? (screen.Y - r.Y) / r.W : 0f, screen.Z));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        Matrix4x4.Invert(projectionMatrix, out var invProj);
        var a = Unproject(new Vector4(nx, ny, -1f, 1f), invProj);
        var b = Unproject(new Vector4(nx, ny, 1f, 1f), invProj);
        // Walk along the pixel's line of sight to the wanted depth: works for any projection.
        float t = MathF.Abs(b.Z - a.Z) > 1e-12f ? (viewport.Z - a.Z) / (b.Z - a.Z) : 0f;
        var cam = a + (b - a) * t;
        var t2 = transform;
        return Vector3.Transform(cam, Matrix4x4.CreateFromQuaternion(t2.Rotation) * Matrix4x4.CreateTranslation(t2.Position));
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3(r.Z > 0 ? (screen.X - r.X) / r.Z : 0f, r.W > 0 ? (screen.Y - r.Y) / r.W : 0f, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.X + viewport.X * r.Z, r.Y + viewport.Y * r.W, viewport.Z);
    }

    /// <summary>The line of sight through a screen pixel, from the near plane.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var a = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, nearClipPlane));
        var b = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, farClipPlane));
        return new Ray(a, Vector3.Normalize(b - a));
    }

    static Vector3 Unproject(Vector4 ndc, Matrix4x4 invProj)
    {
        var p = Vector4.Transform(ndc, invProj);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    internal void RaisePreCull() { Raise(onPreCull, "pre-cull"); Raise(PreCull, "pre-cull"); }
    internal void RaisePreRender() { Raise(onPreRender, "pre-render"); Raise(PreRender, "pre-render"); }
    internal void RaisePostRender() { Raise(onPostRender, "post-render"); Raise(PostRender, "post-render"); }

    // A failing hook is logged and the frame goes on; one listener's fault never stops the drawing.
    void Raise(Action<Camera>? hook, string what)
    {
        if (hook is null) return;
        try { hook(this); }
        catch (Exception e) { Log.Error($"[Camera] {name}: a {what} hook failed: {e.Message}", this); }
    }

    internal static void ResetStatics()
    {
        all.Clear();
        onPreCull = onPreRender = onPostRender = null;
    }
}
