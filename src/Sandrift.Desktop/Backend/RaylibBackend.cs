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
    readonly Dictionary<(EShader, int), GpuShader?> programs = new();
    readonly Dictionary<EShader, string[]> keywordsOf = new();
    readonly string shaderFolder;
    Raylib_cs.Material meshMaterial;
    RenderTexture2D rtA, rtB;
    int cameraStamp;
    readonly Dictionary<GpuShader, int> stamped = new();

    // The batch state currently open: a change of any of these flushes.
    GpuShader? batchShader;
    EMaterial? batchMaterial;
    uint batchTexture;
    MaterialPropertyBlock? batchOverrides;
    bool stateSet;

    public RaylibBackend(string assetsRoot)
    {
        shaderFolder = Path.Combine(assetsRoot, "shaders");
        fonts = new RaylibFonts(Path.Combine(assetsRoot, "fonts"));
        meshMaterial = Raylib.LoadMaterialDefault();
    }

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
        bool post = cam.postEffects.Count > 0;
        var target = cam.targetTexture;
        var grab = cam.grabTexture;
        if (cam.showGrabbedImage && grab is not null)
        {
            // The last image shown again: one copy instead of the scene and its passes.
            Rlgl.DrawRenderBatchActive();
            copyMaterial ??= new EMaterial("Sandrift/Copy");
            BeginDestination(target, x, y, w, h);
            DrawFullScreen(copyMaterial, textures.Target(grab).Texture, w, h);
            EndDestination(target);
            return;
        }
        // Post effects and grabs draw the scene into a texture first; a plain target draws straight into its own.
        bool viaTexture = post || grab is not null;
        Rlgl.DrawRenderBatchActive();
        if (!viaTexture && target is not null)
        {
            Raylib.BeginTextureMode(textures.Target(target));
            Rlgl.Viewport(0, 0, w, h);
            Clear(cam, 0, 0, w, h);
        }
        else if (viaTexture)
        {
            EnsureTargets(w, h);
            Raylib.BeginTextureMode(rtA);
            Rlgl.Viewport(0, 0, w, h);
            Clear(cam, 0, 0, w, h);
        }
        else
        {
            Rlgl.Viewport(x, y, w, h);
            Clear(cam, x, y, w, h);
        }

        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(list.projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(list.view));
        stateSet = false;
        var g = list.geometry;
        for (int i = 0; i < list.Count; i++)
        {
            ref var d = ref list[i];
            var shader = Program(d.material);
            uint tex = d.texture is not null ? textures.Get(d.texture) : 0;
            if (tex == 0) tex = Rlgl.GetTextureIdDefault();
            if (d.mesh is not null && meshes.TryGet(d.mesh, out var gpu))
            {
                Flush();
                ApplyState(shader, d.material, d.overrides, list, d.flipFaces, Matrix4x4.Identity, false);
                meshMaterial.Shader = shader?.program ?? DefaultProgram();
                meshMaterial.Maps[0].Texture = new Raylib_cs.Texture2D { Id = tex, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                meshMaterial.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
                BindExtraTexturesForMesh(shader);
                Raylib.DrawMesh(gpu, meshMaterial, Matrix4x4.Transpose(d.world));
                stateSet = false;
                continue;
            }
            if (!stateSet || shader != batchShader || !ReferenceEquals(d.material, batchMaterial) || tex != batchTexture || !ReferenceEquals(d.overrides, batchOverrides))
            {
                Flush();
                ApplyState(shader, d.material, d.overrides, list, d.flipFaces, Matrix4x4.Identity, true);
                batchShader = shader; batchMaterial = d.material; batchTexture = tex; batchOverrides = d.overrides;
                stateSet = true;
            }
            if (d.mesh is not null) EmitMesh(d.mesh, d.world, tex);
            else EmitRange(g, d.indexStart, d.indexCount, tex);
        }
        Flush();
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();

        if (viaTexture)
        {
            Raylib.EndTextureMode();
            RunPostEffects(cam, x, y, w, h, target, grab);
        }
        else if (target is not null)
        {
            Raylib.EndTextureMode();
        }
        Rlgl.Viewport(0, 0, Screen.Width, Screen.Height);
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
            Rlgl.ClearScreenBuffers();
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
    GpuShader? Program(EMaterial material)
    {
        var s = material.shader;
        if (!keywordsOf.TryGetValue(s, out var keywords))
        {
            keywords = GpuShader.Keywords(shaderFolder, s).ToArray();
            keywordsOf[s] = keywords;
        }
        int mask = 0;
        for (int i = 0; i < keywords.Length; i++) if (material.IsKeywordEnabled(keywords[i])) mask |= 1 << i;
        if (programs.TryGetValue((s, mask), out var p)) return p;
        var defines = new List<string>();
        for (int i = 0; i < keywords.Length; i++) if ((mask & (1 << i)) != 0) defines.Add(keywords[i]);
        var compiled = GpuShader.Compile(shaderFolder, s, defines);
        p = compiled.HasValue ? new GpuShader(s, compiled.Value) : null;
        programs[(s, mask)] = p;
        return p;
    }

    static Raylib_cs.Shader DefaultProgram() => new() { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };

    void ApplyState(GpuShader? shader, EMaterial material, MaterialPropertyBlock? overrides, DrawList list, bool flip, Matrix4x4 model, bool batch)
    {
        var s = material.shader;
        // Opaque draws do not blend: on a software rasteriser blending is a read and a mix per
        // pixel, and an opaque layer has nothing to mix with.
        if (s.blend == Engine.Rendering.BlendMode.Opaque) Rlgl.DisableColorBlend();
        else
        {
            Rlgl.EnableColorBlend();
            Raylib.BeginBlendMode(s.blend switch
            {
                Engine.Rendering.BlendMode.Additive => RBlend.Additive,
                Engine.Rendering.BlendMode.Multiply => RBlend.Multiplied,
                Engine.Rendering.BlendMode.Premultiplied => RBlend.AlphaPremultiply,
                _ => RBlend.Alpha,
            });
        }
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

    void EnsureTargets(int w, int h)
    {
        if (rtA.Id != 0 && rtA.Texture.Width == w && rtA.Texture.Height == h) return;
        if (rtA.Id != 0) { Raylib.UnloadRenderTexture(rtA); Raylib.UnloadRenderTexture(rtB); }
        rtA = Raylib.LoadRenderTexture(w, h);
        rtB = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rtA.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(rtB.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rtA.Texture, TextureWrap.Clamp);
        Raylib.SetTextureWrap(rtB.Texture, TextureWrap.Clamp);
    }

    EMaterial? copyMaterial;

    /// <summary>
    /// Runs the camera's passes over its image in rtA. Without a grab the last pass writes straight
    /// to the destination (the window's viewport or the target texture); with one, every pass stays
    /// in the spare textures and the result is copied to the destination and to the grab texture.
    /// </summary>
    void RunPostEffects(Camera cam, int x, int y, int w, int h, RenderTexture? target, RenderTexture? grab)
    {
        var source = rtA;
        var spare = rtB;
        int n = cam.postEffects.Count;
        bool direct = grab is null;
        for (int i = 0; i < n; i++)
        {
            var material = cam.postEffects[i];
            if (direct && i == n - 1)
            {
                BeginDestination(target, x, y, w, h);
                DrawFullScreen(material, source.Texture, w, h);
                EndDestination(target);
                return;
            }
            Raylib.BeginTextureMode(spare);
            Rlgl.Viewport(0, 0, w, h);
            DrawFullScreen(material, source.Texture, w, h);
            Raylib.EndTextureMode();
            (source, spare) = (spare, source);
        }
        copyMaterial ??= new EMaterial("Sandrift/Copy");
        BeginDestination(target, x, y, w, h);
        DrawFullScreen(copyMaterial, source.Texture, w, h);
        EndDestination(target);
        if (grab is not null)
        {
            var g = textures.Target(grab);
            Raylib.BeginTextureMode(g);
            Rlgl.Viewport(0, 0, g.Texture.Width, g.Texture.Height);
            DrawFullScreen(copyMaterial, source.Texture, g.Texture.Width, g.Texture.Height);
            Raylib.EndTextureMode();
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

    void DrawFullScreen(EMaterial material, Raylib_cs.Texture2D source, int w, int h)
    {
        var shader = Program(material);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(RBlend.Alpha);
        if (shader is not null)
        {
            Raylib.BeginShaderMode(shader.program);
            if (shader.texelSize >= 0) SetVec4(shader.program, shader.texelSize, new Vector4(1f / w, 1f / h, w, h));
            SetAll(shader, material.properties);
        }
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(source.Id);
        Corner(-1, -1, 0, 0); Corner(-1, 1, 0, 1); Corner(1, 1, 1, 1);
        Corner(-1, -1, 0, 0); Corner(1, 1, 1, 1); Corner(1, -1, 1, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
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
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex);
        Vertex(x0, yBottom, q.uv.X, q.uv.Y); Vertex(x0, yTop, q.uv.X, q.uv.W); Vertex(x1, yTop, q.uv.Z, q.uv.W);
        Vertex(x0, yBottom, q.uv.X, q.uv.Y); Vertex(x1, yTop, q.uv.Z, q.uv.W); Vertex(x1, yBottom, q.uv.Z, q.uv.Y);
        Rlgl.End();

        void Vertex(float x, float y, float u, float v)
        {
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.TexCoord2f(u, v);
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
        if (rtA.Id != 0) { Raylib.UnloadRenderTexture(rtA); Raylib.UnloadRenderTexture(rtB); }
    }
}
