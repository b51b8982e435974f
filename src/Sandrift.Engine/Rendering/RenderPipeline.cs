using System.Numerics;
using System.Runtime.CompilerServices;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// The frame's drawing, run by the engine after the late updates: advance trails and particles,
/// then for each camera in depth order raise its hooks, cull the renderers by layer and bounds,
/// sort the survivors and hand the list to the backend; then the overlay. Visibility callbacks go
/// to the scripts of renderers that started or stopped being seen by any camera.
/// </summary>
public static class RenderPipeline
{
    static readonly List<DrawList> lists = new();
    static readonly List<Camera> order = new();
    static readonly List<Renderer> leftUnseen = new(256);
    static readonly List<ScriptBehaviour> scripts = new(16);
    static readonly HashSet<Renderer> failed = new();
    static readonly List<ImageEffect> effects = new();
    static readonly List<ImageEffect> cameraComponents = new();

    /// <summary>The drawing backend; null draws nothing (culling and visibility still run).</summary>
    public static IRenderBackend? Backend;

    /// <summary>The overlay of the last frame.</summary>
    public static readonly Overlay overlay = new();

    /// <summary>Cameras drawn in the last frame.</summary>
    public static int LastCameraCount { get; private set; }

    // The engine core never names its modules; each module plugs itself in when the assembly loads.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init()
    {
        Engine.Render += RenderFrame;
        Engine.WorldReset += Reset;
        Texture2D.RegisterLoader();
        Assets.AssetDatabase.RegisterLoader<Material>(MaterialFile.Load, ".json", ".jsonc");
        Assets.AssetDatabase.RegisterLoader<Mesh>(MeshFile.Load, ".json");
        Assets.AssetDatabase.UnloadingUnused += () => UnloadUnusedAssets();
    }

    /// <summary>The draw list of the i-th camera drawn in the last frame.</summary>
    public static DrawList GetList(int index) => lists[index];

    public static void RenderFrame()
    {
        long probe = AllocationProbe.Begin();
        Simulate();
        AllocationProbe.End(typeof(RenderPipeline), "particles and trails", probe);
        var backend = Backend;
        backend?.BeginFrame();

        var all = Renderer.all;
        for (int i = 0; i < all.Count; i++) all[i].seenThisFrame = false;

        SortCameras();
        int drawn = 0;
        for (int c = 0; c < order.Count; c++)
        {
            var cam = order[c];
            if (!cam || !cam.IsActiveAndEnabled || cam.referenceOnly) continue;
            cam.RaisePreCull();
            if (drawn == lists.Count) lists.Add(new DrawList());
            var list = lists[drawn++];
            probe = AllocationProbe.Begin();
            Build(cam, list);
            AllocationProbe.End(typeof(RenderPipeline), "cull and collect", probe);
            cam.RaisePreRender();
            RunImageEffects(cam, list);
            probe = AllocationProbe.Begin();
            backend?.DrawCamera(list);
            AllocationProbe.End(typeof(RenderPipeline), "backend camera draw", probe);
            ReleaseImageSource(list);
            cam.RaisePostRender();
        }
        for (int i = drawn; i < lists.Count; i++) lists[i].Clear();
        LastCameraCount = drawn;

        UpdateVisibility();
        probe = AllocationProbe.Begin();
        BuildOverlay();
        AllocationProbe.End(typeof(RenderPipeline), "overlay build", probe);
        probe = AllocationProbe.Begin();
        backend?.DrawOverlay(overlay);
        AllocationProbe.End(typeof(RenderPipeline), "backend overlay draw", probe);
        backend?.EndFrame();
    }

    /// <summary>Fills one camera's list: culling, per-frame geometry, sort. Public for tests and benchmarks.</summary>
    public static void Build(Camera cam, DrawList list)
    {
        list.Clear();
        list.camera = cam;
        list.view = cam.worldToCameraMatrix;
        list.projection = cam.projectionMatrix;
        list.projectionFlips = list.projection.GetDeterminant() < 0f;
        var t = cam.transform;
        list.cameraPosition = t.Position;
        list.cameraForward = t.Forward;
        list.cameraRight = t.Right;
        list.cameraUp = t.Up;
        var frustum = Frustum.FromMatrix(list.view * list.projection);
        int mask = cam.cullingMask;
        var all = Renderer.all;
        float occluder = cam.occluderDepth, row = MathF.Max(0f, cam.occluderRow);
        bool occluded = occluder < float.PositiveInfinity && row > 0f;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if ((mask & (1 << (r.gameObject.layer & 31))) == 0) continue;
            var bounds = r.bounds;
            if (!frustum.Intersects(bounds)) continue;
            r.seenThisFrame = true;
            if (r.DrawsNothing) continue;
            int first = list.Count;
            try
            {
                long probe = AllocationProbe.Begin();
                r.Collect(list);
                AllocationProbe.End(r.GetType(), "Collect", probe);
                // What lies wholly behind the occluder is not rasterised where the occluder hides it:
                // on a fill-bound renderer a hidden pixel still costs its depth test.
                if (occluded && bounds.Min.Z > occluder)
                    for (int k = first; k < list.Count; k++) list[k].clipBottom = row;
            }
            catch (Exception e)
            {
                // Once per renderer: a broken one would otherwise fill the log sixty times a second.
                if (failed.Add(r)) Log.Error($"[RenderPipeline] {r.GetType().Name} on {r.name} failed to draw: {e.Message}", r);
            }
        }
        list.Sort();
    }

    /// <summary>
    /// Runs the camera's enabled image effects in component order, recording their blits into its
    /// list: the scene goes into a temporary texture of the camera's size, each effect but the last
    /// writes a fresh temporary that the next one reads, and the last writes the camera's output.
    /// A texture is given back to the pool once the effect that reads it is done: later blits may
    /// reuse it, which is safe because the backend carries the blits out in the order recorded.
    /// Public for tests and benchmarks.
    /// </summary>
    public static void RunImageEffects(Camera cam, DrawList list)
    {
        effects.Clear();
        cam.gameObject.GetComponents(cameraComponents);
        for (int i = 0; i < cameraComponents.Count; i++)
            if (cameraComponents[i].IsActiveAndEnabled) effects.Add(cameraComponents[i]);
        cameraComponents.Clear();
        if (effects.Count == 0) return;
        int w = Math.Max(1, cam.pixelWidth), h = Math.Max(1, cam.pixelHeight);
        var source = RenderTexture.GetTemporary(w, h);
        source.filterMode = FilterMode.Bilinear;
        list.imageSource = source;
        Graphics.BeginRecording(list);
        try
        {
            for (int i = 0; i < effects.Count; i++)
            {
                var effect = effects[i];
                var destination = i == effects.Count - 1 ? null : RenderTexture.GetTemporary(w, h);
                try { effect.OnRenderImage(source, destination); }
                catch (Exception e) { Log.Error($"[{effect.GetType().Name}] OnRenderImage failed: {e.Message}", effect); }
                // The scene's own texture stays out of the pool until the backend has drawn into it.
                if (i > 0) RenderTexture.ReleaseTemporary(source);
                if (destination is not null) source = destination;
            }
        }
        finally { Graphics.EndRecording(); }
        effects.Clear();
    }

    static void ReleaseImageSource(DrawList list)
    {
        if (list.imageSource is not null) RenderTexture.ReleaseTemporary(list.imageSource);
    }

    static void Simulate()
    {
        float dt = Time.DeltaTime;
        float now = Time.GameTime;
        var ps = ParticleSystem.active;
        for (int i = 0; i < ps.Count; i++) ps[i].Simulate(dt);
        var trails = TrailRenderer.active;
        for (int i = 0; i < trails.Count; i++) trails[i].Advance(now);
    }

    static void SortCameras()
    {
        order.Clear();
        var cams = Camera.all;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            int j = order.Count;
            order.Add(c);
            while (j > 0 && order[j - 1].depth > c.depth) { order[j] = order[j - 1]; j--; }
            order[j] = c;
        }
    }

    internal static void QueueInvisible(Renderer r) => leftUnseen.Add(r);

    static void UpdateVisibility()
    {
        var all = Renderer.all;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.seenThisFrame == r.isVisible) continue;
            r.isVisible = r.seenThisFrame;
            Notify(r, r.isVisible);
        }
        for (int i = 0; i < leftUnseen.Count; i++)
        {
            var r = leftUnseen[i];
            if (!r.isVisible) continue;
            r.isVisible = false;
            if (r) Notify(r, false);
        }
        leftUnseen.Clear();
    }

    static void Notify(Renderer r, bool visible)
    {
        r.gameObject.GetComponents(scripts);
        for (int i = 0; i < scripts.Count; i++)
        {
            var s = scripts[i];
            if (!s) continue;
            try
            {
                if (visible) s.OnBecameVisible();
                else s.OnBecameInvisible();
            }
            catch (Exception e) { Log.Error($"[{s.GetType().Name}] {(visible ? "OnBecameVisible" : "OnBecameInvisible")} failed: {e}", s); }
        }
        scripts.Clear();
    }

    static void BuildOverlay()
    {
        overlay.Clear();
        overlay.showDebug = DebugDraw.Show;
        var cam = Camera.main;
        if (cam is not null)
        {
            overlay.camera = cam;
            overlay.view = cam.worldToCameraMatrix;
            overlay.projection = cam.projectionMatrix;
        }
        var metrics = ScreenText.Metrics;
        var labels = TextRenderer.active;
        for (int i = 0; i < labels.Count; i++)
        {
            if (labels[i].IsActiveAndEnabled) labels[i].Emit(overlay.texts, metrics);
        }
        overlay.texts.AddRange(ScreenText.pending);
        ScreenText.pending.Clear();
        overlay.quads.AddRange(ScreenDraw.pending);
        ScreenDraw.pending.Clear();
        overlay.SortByDepth();
        if (DebugDraw.Show) DebugDraw.Flush(overlay.lines, Time.GameTime);
        else DebugDraw.pending.Clear();
    }

    /// <summary>
    /// Releases the textures loaded by path that no renderer in the scene (enabled or not), its
    /// material or override block, or a global value references; returns how many were unloaded.
    /// Also run by the asset database's "unload unused assets".
    /// </summary>
    /// <summary>Adds the textures a module draws outside the renderers, so that unloading unused assets keeps them.</summary>
    public static event Action<HashSet<Texture2D>>? KeepTextures;

    public static int UnloadUnusedAssets()
    {
        // A run unloads every couple of minutes: the sets are kept, and emptied after each pass so
        // they hold nothing alive.
        var used = unloadUsed;
        try
        {
            Shader.Globals.CollectTextures(used);
            // Disabled renderers are still part of the scene: their assets stay.
            var renderers = unloadRenderers;
            EngineObject.FindObjectsOfType(renderers, includeInactive: true);
            foreach (var r in renderers)
            {
                r.sharedMaterial?.properties.CollectTextures(used);
                r.PropertyBlock?.properties.CollectTextures(used);
                if (r is SpriteRenderer sr && sr.sprite?.texture is { } t) used.Add(t);
            }
            // A loaded atlas hands its texture out again on the next load of the atlas (a character
            // switch, a UI widget drawn through the screen layer rather than a renderer), so its sheet
            // stays for as long as the atlas does.
            var atlases = unloadAtlases;
            Assets.AssetDatabase.GetLoaded(atlases);
            foreach (var a in atlases)
                if (a.texture is { } t) used.Add(t);
            // Modules that draw without renderers (the UI toolkit's textures) name the textures they still hold.
            KeepTextures?.Invoke(used);
            var loaded = unloadLoaded;
            Texture2D.GetLoaded(loaded);
            int unloaded = 0;
            foreach (var t in loaded)
            {
                if (used.Contains(t)) continue;
                Texture2D.Unload(t);
                unloaded++;
            }
            return unloaded;
        }
        finally
        {
            unloadUsed.Clear();
            unloadRenderers.Clear();
            unloadAtlases.Clear();
            unloadLoaded.Clear();
        }
    }

    // Room for a whole ride's scene from the start, so even the first pass of a run grows nothing.
    static readonly HashSet<Texture2D> unloadUsed = new(2048);
    static readonly List<Renderer> unloadRenderers = new(2048);
    static readonly List<SpriteAtlas> unloadAtlases = new(64);
    static readonly List<Texture2D> unloadLoaded = new(2048);

    static void Reset()
    {
        for (int i = 0; i < lists.Count; i++) lists[i].Clear();
        LastCameraCount = 0;
        overlay.Clear();
        leftUnseen.Clear();
        failed.Clear();
        Renderer.all.Clear();
        Camera.ResetStatics();
        ParticleSystem.ResetStatics();
        TrailRenderer.ResetStatics();
        TextRenderer.ResetStatics();
        ScreenText.pending.Clear();
        ScreenDraw.pending.Clear();
        DebugDraw.pending.Clear();
        RenderSettings.Reset();
        Shader.ResetGlobals();
        RenderTexture.ResetPool();
        Graphics.Reset();
        DisplaySettings.Reset();
    }
}
