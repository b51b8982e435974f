using System.Numerics;
using Raylib_cs;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using EColor = Sandrift.Engine.Color;
using EMaterial = Sandrift.Engine.Rendering.Material;
using EShader = Sandrift.Engine.Rendering.Shader;
using RBlend = Raylib_cs.BlendMode;

namespace Sandrift.Desktop.Backend;

/// <summary>
/// Draws the engine's sorted lists with raylib. The engine supplies view and projection matrices
/// in its own convention (+x right, +y up, +z into the screen, OpenGL clip space); they go to rlgl
/// as they are (transposed into raylib's column layout), so raylib's own right-handed camera is
/// never used and +x stays on the right. Meshes are drawn from GPU copies kept between frames;
/// sprites, ribbons and particles go through rlgl's batch, flushed whenever the material changes.
/// </summary>
internal sealed unsafe class RaylibBackend : IRenderBackend, IScreenReader
{
    readonly GpuMeshCache meshes = new();
    readonly GpuTextureCache textures = new();
    readonly RaylibFonts fonts;
    readonly Dictionary<(EShader, int, int), GpuShader?> programs = new(128, EqualityComparer<(EShader, int, int)>.Default);
    readonly Dictionary<EShader, string[]> keywordsOf = new();
    readonly string shaderFolder;
    Raylib_cs.Material meshMaterial;
    int cameraStamp;
    readonly Dictionary<GpuShader, int> stamped = new(128);

    // The batch state currently open: a change of any of these flushes.
    GpuShader? batchShader;
    EMaterial? batchMaterial;
    uint batchTexture;
    MaterialPropertyBlock? batchOverrides;
    bool stateSet;

    /// <summary>The window's back buffer keeps alpha: the coverage blends can use it.</summary>
    readonly bool windowAlpha;

    public RaylibBackend(string assetsRoot)
    {
        windowAlpha = Gl.WindowAlphaBits() > 0;
        if (!windowAlpha) Log.Warning("[RaylibBackend] The window has no alpha channel: overlapping parts of a shadow darken twice");
        shaderFolder = Path.Combine(assetsRoot, "shaders");
        fonts = new RaylibFonts(Path.Combine(assetsRoot, "fonts"));
        meshMaterial = Raylib.LoadMaterialDefault();
        PrecompileShaders();
        PrepareEvictionCalls();
    }

    /// <summary>
    /// The native calls the caches first make when they let a mesh or texture go, bound now: the
    /// first eviction in play bound each one there (40 B).
    /// </summary>
    static void PrepareEvictionCalls()
    {
        foreach (var call in typeof(Raylib).GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if (Array.IndexOf(EvictionCalls, call.Name) >= 0) System.Runtime.InteropServices.Marshal.Prelink(call);
    }

    static readonly string[] EvictionCalls = { nameof(Raylib.UnloadMesh), nameof(Raylib.UnloadTexture), nameof(Raylib.UnloadRenderTexture) };

    public IFontMetrics Fonts => fonts;

    /// <summary>Meshes uploaded whole and meshes rewritten in place so far.</summary>
    public int MeshUploads => meshes.Uploads;
    public int MeshUpdates => meshes.Updates;

    int camerasThisFrame;

    public void BeginFrame() => camerasThisFrame = 0;

    public void DrawCamera(DrawList list)
    {
        var cam = list.camera!;
        cameraStamp++;
        camerasThisFrame++;
        var rect = cam.pixelRect;
        int x = (int)rect.X, y = (int)rect.Y, w = Math.Max(1, (int)rect.Z), h = Math.Max(1, (int)rect.W);
        var target = cam.targetTexture;
        var source = list.imageSource;
        Rlgl.DrawRenderBatchActive();
        if (source is not null)
        {
            // Image effects: the scene goes into their source texture (unless no blit reads it: an
            // effect showing a picture it kept), then their blits run in the order they were made.
            if (list.SceneIsRead)
            {
                var rt = textures.Target(source);
                Raylib.BeginTextureMode(rt);
                Rlgl.Viewport(0, 0, source.Width, source.Height);
                Clear(cam, 0, 0, source.Width, source.Height);
                DrawScene(list, true, 0, 0, source.Width, source.Height);
                Raylib.EndTextureMode();
            }
            RunBlits(list, target, x, y, w, h);
        }
        else if (target is not null)
        {
            Raylib.BeginTextureMode(textures.Target(target));
            Rlgl.Viewport(0, 0, w, h);
            Clear(cam, 0, 0, w, h);
            DrawScene(list, true, 0, 0, w, h);
            Raylib.EndTextureMode();
        }
        else
        {
            Rlgl.Viewport(x, y, w, h);
            Clear(cam, x, y, w, h);
            DrawScene(list, windowAlpha, x, y, w, h);
        }
        Rlgl.Viewport(0, 0, Screen.Width, Screen.Height);
    }

    void DrawScene(DrawList list, bool destinationAlpha, int vx, int vy, int vw, int vh)
    {
        float clipNow = 0f;
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(list.projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(list.view));
        stateSet = false;
        var g = list.geometry;
        for (int i = 0; i < list.Count; i++)
        {
            ref var d = ref list[i];
            if (d.clipBottom != clipNow)
            {
                // Rows hidden by a nearer opaque layer are scissored away, so they are never rasterised.
                Flush();
                clipNow = d.clipBottom;
                int rows = Math.Clamp((int)clipNow, 0, vh);
                if (rows > 0)
                {
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(vx, vy + rows, vw, vh - rows);
                }
                else Rlgl.DisableScissorTest();
            }
            uint tex = d.texture is null ? 0
                // A draw seen at one level of detail all over is drawn from that mipmap level alone.
                : d.overrides is not null && d.overrides.properties.TryGetFloat(EMaterial.MipLevelProperty, out float lod) ? textures.GetLevel(d.texture, lod)
                : textures.Get(d.texture);
            if (tex == 0) tex = Rlgl.GetTextureIdDefault();
            var s = d.material.shader;
            // Passes that lean on the destination's alpha fall back to the plain program without one.
            int passes = s.passes.Length > 0 && (destinationAlpha || !UsesCoverage(s)) ? s.passes.Length : 0;
            if (passes > 0)
            {
                Flush();
                for (int p = 0; p < passes; p++)
                {
                    var ps = Program(d.material, p);
                    if (d.mesh is not null && meshes.TryGet(d.mesh, out var pg))
                    {
                        DrawGpuMesh(ps, d, pg, tex, list, s.PassBlend(p));
                        continue;
                    }
                    ApplyState(ps, d.material, d.overrides, list, d.flipFaces, Matrix4x4.Identity, true, s.PassBlend(p));
                    if (d.mesh is not null) EmitMesh(d.mesh, d.world, tex);
                    else EmitRange(g, d.indexStart, d.indexCount, tex);
                    Flush();
                }
                stateSet = false;
                continue;
            }
            var shader = Program(d.material, -1);
            if (d.mesh is not null && meshes.TryGet(d.mesh, out var gpu))
            {
                Flush();
                DrawGpuMesh(shader, d, gpu, tex, list, s.blend);
                stateSet = false;
                continue;
            }
            if (!stateSet || shader != batchShader || !ReferenceEquals(d.material, batchMaterial) || tex != batchTexture || !ReferenceEquals(d.overrides, batchOverrides))
            {
                Flush();
                ApplyState(shader, d.material, d.overrides, list, d.flipFaces, Matrix4x4.Identity, true, s.blend);
                batchShader = shader; batchMaterial = d.material; batchTexture = tex; batchOverrides = d.overrides;
                stateSet = true;
            }
            if (d.mesh is not null) EmitMesh(d.mesh, d.world, tex);
            else EmitRange(g, d.indexStart, d.indexCount, tex);
        }
        Flush();
        if (clipNow != 0f) Rlgl.DisableScissorTest();
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    void DrawGpuMesh(GpuShader? shader, in DrawItem d, Raylib_cs.Mesh gpu, uint tex, DrawList list, Engine.Rendering.BlendMode blend)
    {
        ApplyState(shader, d.material, d.overrides, list, d.flipFaces, Matrix4x4.Identity, false, blend);
        meshMaterial.Shader = shader?.program ?? DefaultProgram();
        meshMaterial.Maps[0].Texture = new Raylib_cs.Texture2D { Id = tex, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        meshMaterial.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
        BindExtraTexturesForMesh(shader);
        Raylib.DrawMesh(gpu, meshMaterial, Matrix4x4.Transpose(d.world));
    }

    static bool UsesCoverage(EShader s)
    {
        for (int p = 0; p < s.passes.Length; p++)
            if (s.PassBlend(p) is Engine.Rendering.BlendMode.CoverageMark or Engine.Rendering.BlendMode.CoverageResolve) return true;
        return false;
    }

    void Clear(Camera cam, int x, int y, int w, int h)
    {
        if (cam.clearFlags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (cam.clearFlags == CameraClearFlags.SolidColor)
        {
            var c = cam.backgroundColor;
            Rlgl.ClearColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
            Gl.ClearAll();
        }
        else
        {
            Gl.ClearDepth();
        }
        Rlgl.DisableScissorTest();
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    void Flush()
    {
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// The program for a material: one compiled variant per set of the keywords its sources test,
    /// picked by which of them the material (or the globals) have enabled.
    /// </summary>
    GpuShader? Program(EMaterial material, int pass) => Program(material.shader, material, pass);

    /// <summary>
    /// The program for a shader pass (-1: the plain program): one compiled variant per set of the
    /// keywords its sources test, picked by which of them the material (or the globals) have enabled.
    /// </summary>
    GpuShader? Program(EShader s, EMaterial? material, int pass)
    {
        if (pass >= s.passes.Length) pass = -1;
        if (!keywordsOf.TryGetValue(s, out var keywords))
        {
            keywords = GpuShader.Keywords(shaderFolder, s).ToArray();
            keywordsOf[s] = keywords;
        }
        int mask = 0;
        for (int i = 0; i < keywords.Length; i++)
            if (material is not null ? material.IsKeywordEnabled(keywords[i]) : EShader.IsKeywordEnabled(keywords[i])) mask |= 1 << i;
        if (programs.TryGetValue((s, mask, pass), out var p)) return p;
        return CompileVariant(s, keywords, mask, pass);
    }

    GpuShader? CompileVariant(EShader s, string[] keywords, int mask, int pass)
    {
        var defines = new List<string>();
        for (int i = 0; i < keywords.Length; i++) if ((mask & (1 << i)) != 0) defines.Add(keywords[i]);
        if (pass >= 0) defines.Add("PASS " + pass);
        var compiled = GpuShader.Compile(shaderFolder, s, pass >= 0 ? s.PassFragment(pass) : s.fragmentFile, defines);
        var p = compiled.HasValue ? new GpuShader(s, compiled.Value) : null;
        if (p is null) s.MarkUnsupported();
        programs[(s, mask, pass)] = p;
        return p;
    }

    /// <summary>
    /// Compiles every listed shader's plain variant now: compiled at first use, a program first
    /// drawn in the middle of play (the sun's glow at dusk) stalled that frame and allocated its
    /// sources there. Variants with keywords still compile when first drawn.
    /// </summary>
    void PrecompileShaders()
    {
        var all = new List<EShader>();
        EShader.CollectAll(all);
        foreach (var s in all)
        {
            if (!keywordsOf.TryGetValue(s, out var keywords))
            {
                keywords = GpuShader.Keywords(shaderFolder, s).ToArray();
                keywordsOf[s] = keywords;
            }
            if (s.passes.Length == 0)
            {
                if (!programs.ContainsKey((s, 0, -1))) CompileVariant(s, keywords, 0, -1);
                continue;
            }
            for (int pass = 0; pass < s.passes.Length; pass++)
                if (!programs.ContainsKey((s, 0, pass))) CompileVariant(s, keywords, 0, pass);
        }
    }

    static Raylib_cs.Shader DefaultProgram() => new() { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };

    // GL's blend factors and equations, for the two coverage modes.
    const int GlZero = 0, GlOne = 1, GlDstAlpha = 0x0304, GlOneMinusDstAlpha = 0x0305, GlFuncAdd = 0x8006, GlMin = 0x8007;

    static void SetBlend(Engine.Rendering.BlendMode blend)
    {
        // Opaque draws do not blend: on a software rasteriser blending is a read and a mix per
        // pixel, and an opaque layer has nothing to mix with.
        if (blend == Engine.Rendering.BlendMode.Opaque)
        {
            Rlgl.DisableColorBlend();
            return;
        }
        Rlgl.EnableColorBlend();
        switch (blend)
        {
            case Engine.Rendering.BlendMode.CoverageMark:
                Rlgl.SetBlendFactorsSeparate(GlZero, GlOne, GlOne, GlOne, GlFuncAdd, GlMin);
                Raylib.BeginBlendMode(RBlend.CustomSeparate);
                break;
            case Engine.Rendering.BlendMode.CoverageResolve:
                Rlgl.SetBlendFactorsSeparate(GlOneMinusDstAlpha, GlDstAlpha, GlOne, GlZero, GlFuncAdd, GlFuncAdd);
                Raylib.BeginBlendMode(RBlend.CustomSeparate);
                break;
            default:
                Raylib.BeginBlendMode(blend switch
                {
                    Engine.Rendering.BlendMode.Additive => RBlend.Additive,
                    Engine.Rendering.BlendMode.Multiply => RBlend.Multiplied,
                    Engine.Rendering.BlendMode.Premultiplied => RBlend.AlphaPremultiply,
                    _ => RBlend.Alpha,
                });
                break;
        }
    }

    void ApplyState(GpuShader? shader, EMaterial material, MaterialPropertyBlock? overrides, DrawList list, bool flip, Matrix4x4 model, bool batch, Engine.Rendering.BlendMode blend)
    {
        var s = material.shader;
        SetBlend(blend);
        if (s.zTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        if (s.zWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        if (s.cull == CullMode.Off) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            // The game's front faces are clockwise on screen, which GL calls back faces.
            bool cullGlFront = (s.cull == CullMode.Back) ^ flip;
            Rlgl.SetCullFace(cullGlFront ? 0 : 1);
        }
        if (shader is null)
        {
            Raylib.EndShaderMode();
            return;
        }
        Raylib.BeginShaderMode(shader.program);
        var prog = shader.program;
        if (!stamped.TryGetValue(shader, out int stamp) || stamp != cameraStamp)
        {
            stamped[shader] = cameraStamp;
            if (shader.view >= 0) Raylib.SetShaderValueMatrix(prog, shader.view, Matrix4x4.Transpose(list.view));
            SetFog(shader);
            SetAll(shader, EShader.Globals);
        }
        if (batch && shader.matModel >= 0) Raylib.SetShaderValueMatrix(prog, shader.matModel, Matrix4x4.Transpose(model));
        var tint = material.GetColor("_Color");
        var st = material.properties.GetTextureST("_MainTex");
        if (overrides is not null)
        {
            if (overrides.properties.TryGetColor("_Color", out var oc)) tint = oc;
            if (overrides.properties.textureST.TryGetValue("_MainTex", out var ost)) st = ost;
        }
        if (shader.color >= 0) SetVec4(prog, shader.color, (Vector4)tint);
        if (shader.mainTexST >= 0) SetVec4(prog, shader.mainTexST, st);
        // A program keeps its uniforms between draws: what the last material set and this one
        // lacks goes back to zero (a never-set uniform) and then to the global value, if any.
        if (shader.materialSet.Count > 0)
        {
            for (int i = 0; i < shader.materialSet.Count; i++)
            {
                var (loc, isFloat) = shader.materialSet[i];
                if (isFloat) Raylib.SetShaderValue(prog, loc, 0f, ShaderUniformDataType.Float);
                else SetVec4(prog, loc, Vector4.Zero);
            }
            shader.materialSet.Clear();
            SetAll(shader, EShader.Globals);
        }
        SetAll(shader, material.properties, shader.materialSet);
        if (overrides is not null) SetAll(shader, overrides.properties, shader.materialSet);
        CollectExtraTextures(shader, material, overrides);
        if (batch)
        {
            for (int i = 0; i < extraCount; i++)
                Raylib.SetShaderValueTexture(prog, extraLocs[i], new Raylib_cs.Texture2D { Id = extraIds[i], Width = 1, Height = 1, Mipmaps = 1 });
        }
    }

    // Textures other than "_MainTex" that the program samples: globals, then the material, then the override block.
    const int MaxExtraTextures = 6; // raylib's 2D material map slots 1..6 carry them for meshes
    readonly int[] extraLocs = new int[MaxExtraTextures];
    readonly uint[] extraIds = new uint[MaxExtraTextures];
    int extraCount;

    void CollectExtraTextures(GpuShader shader, EMaterial material, MaterialPropertyBlock? overrides)
    {
        extraCount = 0;
        AddExtra(shader, EShader.Globals);
        AddExtra(shader, material.properties);
        if (overrides is not null) AddExtra(shader, overrides.properties);
    }

    void AddExtra(GpuShader shader, PropertySet p)
    {
        foreach (var kv in p.textures)
        {
            if (kv.Key == "_MainTex") continue;
            int loc = shader.Location(kv.Key);
            if (loc < 0) continue;
            uint id = kv.Value is not null ? textures.Get(kv.Value) : 0;
            if (id == 0) id = Rlgl.GetTextureIdDefault();
            int slot = 0;
            while (slot < extraCount && extraLocs[slot] != loc) slot++;
            if (slot == MaxExtraTextures) continue;
            extraLocs[slot] = loc;
            extraIds[slot] = id;
            if (slot == extraCount) extraCount++;
        }
    }

    void BindExtraTexturesForMesh(GpuShader? shader)
    {
        for (int k = 1; k <= MaxExtraTextures; k++) meshMaterial.Maps[k].Texture = default;
        if (shader is null) return;
        for (int i = 0; i < extraCount; i++)
        {
            // Map slot k binds texture unit k and sets the sampler at locs[albedo + k]: point that at our uniform.
            int k = i + 1;
            meshMaterial.Maps[k].Texture = new Raylib_cs.Texture2D { Id = extraIds[i], Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            shader.program.Locs[(int)ShaderLocationIndex.MapAlbedo + k] = extraLocs[i];
        }
    }

    void SetFog(GpuShader shader)
    {
        var prog = shader.program;
        float mode = !RenderSettings.fog ? 0f : RenderSettings.fogMode switch
        {
            FogMode.Linear => 1f,
            FogMode.Exponential => 2f,
            _ => 3f,
        };
        if (shader.fogColor >= 0) SetVec4(prog, shader.fogColor, (Vector4)RenderSettings.fogColor);
        if (shader.fogParams >= 0) SetVec4(prog, shader.fogParams, new Vector4(mode, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity));
        if (shader.ambient >= 0) SetVec4(prog, shader.ambient, (Vector4)RenderSettings.ambientLight);
    }

    /// <summary>Sends every value the program has a uniform for; <paramref name="record"/> collects what was set.</summary>
    static void SetAll(GpuShader shader, PropertySet p, List<(int, bool)>? record = null)
    {
        var prog = shader.program;
        foreach (var kv in p.floats)
        {
            int loc = shader.Location(kv.Key);
            if (loc < 0) continue;
            Raylib.SetShaderValue(prog, loc, kv.Value, ShaderUniformDataType.Float);
            record?.Add((loc, true));
        }
        foreach (var kv in p.colors)
        {
            if (kv.Key == "_Color") continue;
            int loc = shader.Location(kv.Key);
            if (loc < 0) continue;
            SetVec4(prog, loc, (Vector4)kv.Value);
            record?.Add((loc, false));
        }
        foreach (var kv in p.vectors)
        {
            int loc = shader.Location(kv.Key);
            if (loc < 0) continue;
            SetVec4(prog, loc, kv.Value);
            record?.Add((loc, false));
        }
    }

    static void SetVec4(Raylib_cs.Shader prog, int loc, Vector4 v) => Raylib.SetShaderValue(prog, loc, v, ShaderUniformDataType.Vec4);

    static void EmitRange(GeometryBuffer g, int start, int count, uint tex)
    {
        if (count <= 0) return;
        // Begin opens a new draw with the default texture when the mode changes, so the texture follows it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex);
        var idx = g.indices;
        for (int k = start; k < start + count; k++)
        {
            int v = idx[k];
            uint c = g.colors[v].ToRgba32();
            Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
            var uv = g.uvs[v];
            Rlgl.TexCoord2f(uv.X, uv.Y);
            var p = g.positions[v];
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
    }

    /// <summary>A mesh too large for a GPU mesh, sent through the batch in world space.</summary>
    static void EmitMesh(Engine.Rendering.Mesh mesh, Matrix4x4 world, uint tex)
    {
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        bool hasColor = mesh.HasColors, hasUv = mesh.HasUVs;
        var col = mesh.Colors;
        var uvs = mesh.UVs;
        // Begin opens a new draw with the default texture when the mode changes, so the texture follows it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex);
        for (int k = 0; k < idx.Length; k++)
        {
            int v = idx[k];
            uint c = hasColor ? col[v].ToRgba32() : 0xFFFFFFFFu;
            Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
            var uv = hasUv ? uvs[v] : Vector2.Zero;
            Rlgl.TexCoord2f(uv.X, uv.Y);
            var p = Vector3.Transform(pos[v], world);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
    }

    EShader? copyShader;
    bool warnedFeedback;

    /// <summary>
    /// Carries out the camera's blits in order. A blit to no texture writes the camera's output: its
    /// viewport of the window, or its target texture.
    /// </summary>
    void RunBlits(DrawList list, RenderTexture? target, int x, int y, int w, int h)
    {
        for (int i = 0; i < list.BlitCount; i++)
        {
            var b = list.GetBlit(i);
            if (b.source.IsDestroyed) continue;
            if (ReferenceEquals(b.source, b.destination))
            {
                if (!warnedFeedback) Log.Error("[RaylibBackend] A blit reads and writes the same texture; skipped");
                warnedFeedback = true;
                continue;
            }
            uint src = textures.Get(b.source);
            if (b.source is RenderTexture srt)
                Raylib.SetTextureFilter(textures.Target(srt).Texture, srt.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            var shader = b.shader ?? (copyShader ??= EShader.Find("Sandrift/Copy"));
            int dw, dh;
            if (b.destination is null)
            {
                BeginDestination(target, x, y, w, h);
                dw = w; dh = h;
            }
            else
            {
                var g = textures.Target(b.destination);
                Raylib.BeginTextureMode(g);
                dw = b.destination.Width; dh = b.destination.Height;
                Rlgl.Viewport(0, 0, dw, dh);
            }
            int first = b.pass, last = b.pass;
            if (b.pass < 0) { first = 0; last = shader.passCount - 1; }
            for (int p = first; p <= last; p++)
            {
                var program = Program(shader, b.material, shader.passes.Length > 0 ? p : -1);
                DrawFullScreen(program, b.properties, src, b.source.Width, b.source.Height, shader.PassBlend(p));
            }
            if (b.destination is null) EndDestination(target);
            else Raylib.EndTextureMode();
        }
    }

    void BeginDestination(RenderTexture? target, int x, int y, int w, int h)
    {
        if (target is not null)
        {
            Raylib.BeginTextureMode(textures.Target(target));
            Rlgl.Viewport(0, 0, w, h);
        }
        else Rlgl.Viewport(x, y, w, h);
    }

    static void EndDestination(RenderTexture? target)
    {
        if (target is not null) Raylib.EndTextureMode();
    }

    /// <summary>One full-screen quad sampling <paramref name="source"/>; "u_texelSize" is one texel of the source.</summary>
    static void DrawFullScreen(GpuShader? shader, PropertySet properties, uint source, int sw, int sh, Engine.Rendering.BlendMode blend)
    {
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        SetBlend(blend);
        if (shader is not null)
        {
            Raylib.BeginShaderMode(shader.program);
            if (shader.texelSize >= 0) SetVec4(shader.program, shader.texelSize, new Vector4(1f / sw, 1f / sh, sw, sh));
            SetAll(shader, properties);
        }
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(source);
        Corner(-1, -1, 0, 0); Corner(-1, 1, 0, 1); Corner(1, 1, 1, 1);
        Corner(-1, -1, 0, 0); Corner(1, 1, 1, 1); Corner(1, -1, 1, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthTest();

        static void Corner(float px, float py, float u, float v)
        {
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(px, py, 0f);
        }
    }

    public void DrawOverlay(Overlay overlay)
    {
        Rlgl.DrawRenderBatchActive();
        int sw = Screen.Width, sh = Screen.Height;
        Rlgl.Viewport(0, 0, sw, sh);
        // No camera drew (between scenes): show black rather than whatever the buffer held.
        if (camerasThisFrame == 0)
        {
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        if (overlay.showDebug && overlay.camera is not null && overlay.lines.Count > 0)
        {
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(overlay.projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(overlay.view));
            Rlgl.Begin(DrawMode.Lines);
            for (int i = 0; i < overlay.lines.Count; i++)
            {
                var l = overlay.lines[i];
                uint c = l.color.ToRgba32();
                Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
                Rlgl.Vertex3f(l.a.X, l.a.Y, l.a.Z);
                Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
                Rlgl.Vertex3f(l.b.X, l.b.Y, l.b.Z);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
        // raylib's 2D space: pixels with y down from the top left.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, sw, sh, 0, -1f, 1f)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // Quads and texts are each in depth order; walk both, a quad first when the depths tie (a panel under its label).
        var texts = overlay.texts;
        var quads = overlay.quads;
        int qi = 0, ti = 0;
        clipOn = false;
        quadTexture = 0;
        blendNow = Engine.Rendering.BlendMode.Alpha;
        Raylib.BeginBlendMode(RBlend.Alpha);
        while (qi < quads.Count || ti < texts.Count)
        {
            if (ti >= texts.Count || (qi < quads.Count && quads[qi].depth <= texts[ti].depth))
            {
                DrawQuad(quads[qi++], sh);
            }
            else
            {
                SetClip(false, default, sh);
                fonts.Draw(texts[ti++], sh);
            }
        }
        SetClip(false, default, sh);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthTest();
    }

    bool clipOn;
    Vector4 clipNow;
    uint quadTexture;
    Engine.Rendering.BlendMode blendNow;

    void DrawQuad(in ScreenQuad q, int sh)
    {
        SetClip(q.clip.Z >= 0f, q.clip, sh);
        if (q.blend != blendNow)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginBlendMode(q.blend == Engine.Rendering.BlendMode.Additive ? RBlend.Additive : q.blend == Engine.Rendering.BlendMode.Multiply ? RBlend.Multiplied : RBlend.Alpha);
            blendNow = q.blend;
        }
        uint tex = q.texture is not null ? textures.Get(q.texture) : 0;
        if (tex == 0) tex = Rlgl.GetTextureIdDefault();
        // rlgl pads a triangle batch with alignment vertices when the texture changes mid-batch,
        // which drew stray slivers between text glyphs taken from alternating sheets: end the
        // batch instead whenever the texture changes.
        if (tex != quadTexture)
        {
            Rlgl.DrawRenderBatchActive();
            quadTexture = tex;
        }
        float x0 = q.rect.X, x1 = q.rect.X + q.rect.Z;
        // raylib's 2D space has y down: the quad's top edge is nearer y = 0.
        float yTop = sh - (q.rect.Y + q.rect.W), yBottom = sh - q.rect.Y;
        uint c = q.color.ToRgba32();
        byte r = (byte)c, g = (byte)(c >> 8), b = (byte)(c >> 16), a = (byte)(c >> 24);
        // A turned quad spins about its pivot; counter-clockwise on screen is clockwise in y-down space.
        float cos = 1f, sin = 0f, px = q.pivot.X, py = sh - q.pivot.Y;
        if (q.rotation != 0f)
        {
            float rad = -q.rotation * MathF.PI / 180f;
            cos = MathF.Cos(rad);
            sin = MathF.Sin(rad);
        }
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex);
        Vertex(x0, yBottom, q.uv.X, q.uv.Y); Vertex(x0, yTop, q.uv.X, q.uv.W); Vertex(x1, yTop, q.uv.Z, q.uv.W);
        Vertex(x0, yBottom, q.uv.X, q.uv.Y); Vertex(x1, yTop, q.uv.Z, q.uv.W); Vertex(x1, yBottom, q.uv.Z, q.uv.Y);
        Rlgl.End();

        void Vertex(float x, float y, float u, float v)
        {
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.TexCoord2f(u, v);
            if (sin != 0f || cos != 1f)
            {
                float dx = x - px, dy = y - py;
                x = px + dx * cos - dy * sin;
                y = py + dx * sin + dy * cos;
            }
            Rlgl.Vertex2f(x, y);
        }
    }

    void SetClip(bool on, Vector4 clip, int sh)
    {
        if (on == clipOn && (!on || clip == clipNow)) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Raylib.BeginScissorMode((int)clip.X, (int)(sh - (clip.Y + clip.W)), (int)clip.Z, (int)clip.W);
        else Raylib.EndScissorMode();
        clipOn = on;
        clipNow = clip;
    }

    public void EndFrame()
    {
        meshes.EndFrame();
        textures.EndFrame();
    }

    public bool ReadScreen(Engine.Rendering.Texture2D into)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8) return false;
            if (into.Width != image.Width || into.Height != image.Height) into.Reinitialize(image.Width, image.Height);
            // raylib hands the screen over top row first; textures keep the bottom row first.
            var top = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            var bottomFirst = new byte[top.Length];
            Engine.Rendering.Texture2D.FlipRows(top, bottomFirst, image.Width, image.Height);
            into.SetPixels(bottomFirst);
            into.Apply();
            return true;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Saves what has been drawn this frame as a PNG (call before the buffers swap).</summary>
    public bool SaveScreenshot(string path)
    {
        var shot = new Engine.Rendering.Texture2D(1, 1);
        if (!ReadScreen(shot))
        {
            Log.Error($"[RaylibBackend] Could not read the screen for {path}");
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, shot.EncodeToPNG());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[RaylibBackend] Could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        fonts.Dispose();
        foreach (var kv in programs) if (kv.Value is not null) Raylib.UnloadShader(kv.Value.program);
        programs.Clear();
    }
}
