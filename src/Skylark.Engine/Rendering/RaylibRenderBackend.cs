/*
 * Draws camera passes, the overlay and kept off-screen images through Raylib and a few direct
 * OpenGL calls. BeginFrame opens a frame, DrawCamera and DrawOverlay draw into whichever target is
 * bound, and EndFrame presents it or, after DrawKeptFrame, only reads the input. MeshOf and
 * TextureOf make GPU copies on first use and renew them when the version changes. The world and
 * the overlay can be drawn between their Begin and End calls into window-sized images, which are
 * then copied into the frame. A handful of flags carry this state from call to call, so the order
 * of calls matters.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skylark.Engine.Core;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using RlMaterial = Raylib_cs.Material;

namespace Skylark.Engine.Rendering;

/// <summary>
/// Draws through Raylib on OpenGL 3.3. Meshes are uploaded once as indexed buffers (and again only after they
/// change), with their triangle winding reversed because the view matrix mirrors z. Billboards, particles, text
/// and the overlay go through Raylib's batched quads.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    private const uint GlDepthBufferBit = 0x100;
    private const int GlColorBufferBit = 0x4000;
    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;

    /// <summary>
    /// The GPU copy of one mesh, hung on its BackendData. Version is the mesh's version at upload,
    /// so a difference means stale buffers; Owner tells this backend's copies from another
    /// instance's, whose handles mean nothing here.
    /// </summary>
    private sealed class GpuMesh { public RlMesh Mesh; public int Version; public RaylibRenderBackend Owner = null!; }
    private sealed class GpuTexture { public RlTexture Texture; public int Version; public RaylibRenderBackend Owner = null!; }

    /// <summary>
    /// One compiled shader, the Raylib material that carries it to a draw, and the locations of its
    /// uniforms, where -1 stands for a uniform the shader does not have.
    /// </summary>
    private sealed class Program
    {
        public Shader Shader;
        public RlMaterial Material;
        public int Color, Lighting, Blend, UvTransform, LightDir, LightColor, AmbientSky, AmbientGround, ViewPos, FogColor, FogParams, Time;
        public int SkyRotation, Stars, Clouds, CloudColor, DiscColor, DiscSize, Flash, Haze;
    }

    /// <summary>
    /// Indexed by the numeric value of ShaderKind, Lit 0 to Sky 3, so a new kind needs a longer
    /// array.
    /// </summary>
    private readonly Program[] _programs = new Program[4];
    /// <summary>
    /// The weak reference lets the runtime collect a mesh the game has dropped, while the holder
    /// beside it keeps the GPU handle for CollectGarbage to free.
    /// </summary>
    private readonly List<(WeakReference<Mesh> Owner, GpuMesh Gpu)> _meshes = new();
    private readonly List<(WeakReference<Texture2D> Owner, GpuTexture Gpu)> _textures = new();
    private readonly Mesh _skyDome;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    // With the window's steady clock (every frame 1/60 s) the shaders' time (the sea's shimmer) counts frames
    // too, so that two runs show the very same picture.
    private static readonly bool SteadyClock = Environment.GetEnvironmentVariable(Hosting.WindowHost.SteadyClockVariable) == "1";
    /// <summary>
    /// Null when the GL library does not offer the function, so a call must be guarded: _glClear by
    /// a null check, _glClipControl through _keptFromTop.
    /// </summary>
    private readonly delegate* unmanaged<uint, void> _glClear;
    private readonly delegate* unmanaged<uint, uint, void> _glClipControl;
    private const uint GlLowerLeft = 0x8CA1, GlUpperLeft = 0x8CA2, GlNegativeOneToOne = 0x935E;
    /// <summary>
    /// The size is the one last given to BeginFrame; viewports, kept images and the turning of rows
    /// between top and bottom rely on it. _frames paces the clean-up and the steady clock.
    /// </summary>
    private int _width, _height, _frames;
    private bool _shut;
    private RenderTexture2D _kept;
    /// <summary>
    /// True from BeginWorld until the world ends; DrawCamera then leaves the window's frame
    /// uncleared, as it is drawing into _kept.
    /// </summary>
    private bool _drawingKept;

    public string Name => "raylib";

    /// <summary>Needs an open window (an OpenGL context).</summary>
    public RaylibRenderBackend()
    {
        foreach (ShaderKind kind in Enum.GetValues<ShaderKind>()) _programs[(int)kind] = Compile(kind);
        _skyDome = MeshBuilder.Sphere(1f, 72, 24);
        // Seen from inside: turn every triangle around.
        var t = _skyDome.Triangles;
        for (int i = 0; i < t.Length; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        _skyDome.MarkChanged();
        _glClear = LoadGlClear();
        _glClipControl = (delegate* unmanaged<uint, uint, void>)LoadGl("glClipControl");
        if (_glClipControl == null) Log.Info("glClipControl not found: the UI's kept image may round a few edge pixels apart from the window");
    }

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern nint GlxGetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    /// <summary>A GL entry point beyond the basics (through GLX on Linux), or null.</summary>
    private static nint LoadGl(string name)
    {
        // Library names of several systems are tried in turn. The Try methods return false instead
        // of throwing, so a missing library just leads on to the next name.
        foreach (var lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(lib, out var h) && NativeLibrary.TryGetExport(h, name, out var f)) return f;
        // The GLX lookup below needs the Linux GL library, so on other systems a missing export
        // ends the search with null.
        if (!OperatingSystem.IsLinux()) return 0;
        try { return GlxGetProcAddress(name); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    /// <summary>
    /// Raylib's own clear wipes colour and depth together, so clearing depth alone needs glClear
    /// itself. With null, DrawCamera skips that clear.
    /// </summary>
    private static delegate* unmanaged<uint, void> LoadGlClear()
    {
        foreach (var lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(lib, out var h) && NativeLibrary.TryGetExport(h, "glClear", out var f))
                return (delegate* unmanaged<uint, void>)f;
        Log.Warning("glClear not found: cameras that clear only depth will draw over the scene without clearing it");
        return null;
    }

    /// <summary>
    /// Needs a current GL context. When compiling fails Raylib can hand back its default shader,
    /// which is why the id is compared as well; the program is still returned and drawing goes on
    /// with it.
    /// </summary>
    private static Program Compile(ShaderKind kind)
    {
        var shader = Raylib.LoadShaderFromMemory(Shaders.Vertex(kind), Shaders.Fragment(kind));
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            Log.Error($"The {kind} shader did not compile; its objects draw with the default shader");
        var mat = Raylib.LoadMaterialDefault();
        mat.Shader = shader;
        int Loc(string n) => Raylib.GetShaderLocation(shader, n);
        return new Program
        {
            Shader = shader, Material = mat,
            Color = Loc("_Color"), Lighting = Loc("_Lighting"), Blend = Loc("_Blend"), UvTransform = Loc("uvTransform"),
            LightDir = Loc("lightDir"), LightColor = Loc("lightColor"), AmbientSky = Loc("ambientSky"), AmbientGround = Loc("ambientGround"),
            ViewPos = Loc("viewPos"), FogColor = Loc("fogColor"), FogParams = Loc("fogParams"), Time = Loc("time"),
            SkyRotation = Loc("skyRotation"), Stars = Loc("_Stars"), Clouds = Loc("_Clouds"), CloudColor = Loc("_CloudColor"),
            DiscColor = Loc("_DiscColor"), DiscSize = Loc("_DiscSize"), Flash = Loc("_Flash"), Haze = Loc("_Haze"),
        };
    }

    // ---------- resources ----------

    private RlMesh MeshOf(Mesh m)
    {
        // Three cases: a current copy is returned as it is; a stale one is unloaded and uploaded
        // again into the same holder, so its entry in _meshes stays right; a mesh without a copy
        // of this backend gets a new holder and entry. Example: uploaded at version 3, then
        // MarkChanged makes it 4, and the next draw uploads once and stores 4.
        if (m.BackendData is GpuMesh g && g.Owner == this)
        {
            if (g.Version == m.Version) return g.Mesh;
            Raylib.UnloadMesh(g.Mesh);
        }
        else
        {
            g = new GpuMesh { Owner = this };
            m.BackendData = g;
            _meshes.Add((new WeakReference<Mesh>(m), g));
        }
        g.Mesh = Upload(m);
        g.Version = m.Version;
        return g.Mesh;
    }

    /// <summary>
    /// Copies the used part of the arrays into native memory that stays with the returned mesh,
    /// then sends it to the GPU. Indices shrink to 16 bits, which fits because MarkChanged refuses
    /// more than 65 535 vertices, making 65 534 the highest index.
    /// </summary>
    private static RlMesh Upload(Mesh m)
    {
        // The result is stored on the mesh, so a later upload finds normals there and uses those.
        if (m.Normals == null) m.RecalculateNormals();
        int vc = m.VertexCount, tc = m.TriangleCount;
        var rm = new RlMesh(vc, tc);
        rm.AllocVertices(); rm.AllocNormals(); rm.AllocTexCoords(); rm.AllocColors(); rm.AllocIndices();
        float* v = rm.Vertices, n = rm.Normals, uv = rm.TexCoords;
        byte* c = rm.Colors;
        ushort* idx = rm.Indices;
        for (int i = 0; i < vc; i++)
        {
            var p = m.Vertices[i];
            v[i * 3] = p.X; v[i * 3 + 1] = p.Y; v[i * 3 + 2] = p.Z;
            var nn = m.Normals![i];
            n[i * 3] = nn.X; n[i * 3 + 1] = nn.Y; n[i * 3 + 2] = nn.Z;
            var t = m.UV != null ? m.UV[i] : Vector2.Zero;
            uv[i * 2] = t.X; uv[i * 2 + 1] = t.Y;
            var (r, gg, b, a) = (m.Colors != null ? m.Colors[i] : Color.White).ToBytes();
            c[i * 4] = r; c[i * 4 + 1] = gg; c[i * 4 + 2] = b; c[i * 4 + 3] = a;
        }
        // The view mirrors z, which turns every triangle around: reverse the winding to keep the fronts in front.
        var tri = m.Triangles;
        // Example: a triangle 4, 5, 6 goes up as 4, 6, 5; the mesh's own array keeps its order.
        for (int i = 0; i < tc; i++)
        {
            idx[i * 3] = (ushort)tri[i * 3];
            idx[i * 3 + 1] = (ushort)tri[i * 3 + 2];
            idx[i * 3 + 2] = (ushort)tri[i * 3 + 1];
        }
        // Passed by address because Raylib writes the ids of the new buffers into it, so this must
        // come before the return. False asks for static buffers: a change means a whole new
        // upload.
        Raylib.UploadMesh(&rm, false);
        return rm;
    }

    private RlTexture TextureOf(Texture2D? t)
    {
        // Null draws as the shared white texture, so callers need no separate path for untextured
        // things.
        t ??= Texture2D.White;
        if (t.BackendData is GpuTexture g && g.Owner == this)
        {
            if (g.Version != t.Version)
            {
                // Writes into the existing GPU texture at the size it was made with, keeping its
                // id, filter and wrap. The pixels are pinned so that the collector cannot move
                // them while native code reads. Only the top level is written, hence the mipmaps
                // are made again below.
                fixed (byte* p = t.Pixels) Raylib.UpdateTexture(g.Texture, p);
                if (t.Mipmaps) { var tex = g.Texture; Raylib.GenTextureMipmaps(&tex); g.Texture = tex; }
                g.Version = t.Version;
            }
            return g.Texture;
        }
        g = new GpuTexture { Owner = this, Version = t.Version };
        fixed (byte* p = t.Pixels)
        {
            // Data points straight at the pinned managed pixels, so this image must not be
            // unloaded through Raylib; the upload is over before the pin ends.
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            g.Texture = Raylib.LoadTextureFromImage(img);
        }
        // Raylib writes the number of levels back through the pointer, so a local copy is passed
        // and then stored again.
        if (t.Mipmaps) { var tex = g.Texture; Raylib.GenTextureMipmaps(&tex); g.Texture = tex; }
        // Trilinear blends between mipmap levels; without mipmaps it falls back to bilinear.
        Raylib.SetTextureFilter(g.Texture, t.Filter switch
        {
            TextureFilter.Point => Raylib_cs.TextureFilter.Point,
            TextureFilter.Trilinear => t.Mipmaps ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear,
            _ => Raylib_cs.TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(g.Texture, t.Wrap == TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
        t.BackendData = g;
        _textures.Add((new WeakReference<Texture2D>(t), g));
        return g.Texture;
    }

    /// <summary>Frees the GPU copies of meshes and textures the game no longer holds.</summary>
    private void CollectGarbage()
    {
        // Counts down so that RemoveAt moves only entries already looked at. TryGetTarget fails
        // once the runtime has collected the owner; the GPU copy is freed here because a
        // finaliser's thread would have no GL context.
        for (int i = _meshes.Count - 1; i >= 0; i--)
            if (!_meshes[i].Owner.TryGetTarget(out _)) { Raylib.UnloadMesh(_meshes[i].Gpu.Mesh); _meshes.RemoveAt(i); }
        for (int i = _textures.Count - 1; i >= 0; i--)
            if (!_textures[i].Owner.TryGetTarget(out _)) { Raylib.UnloadTexture(_textures[i].Gpu.Texture); _textures.RemoveAt(i); }
    }

    // ---------- the frame ----------

    public void BeginFrame(int width, int height)
    {
        _width = width;
        _height = height;
        // Once in 600 frames, about every ten seconds at 60 frames a second.
        if (++_frames % 600 == 0) CollectGarbage();
        Raylib.BeginDrawing();
        _cleared = false;
    }

    // The window's frame is cleared to black before the first thing drawn into it, unless that is a copy of a
    // kept image over all of it (the menus' still frames), and not at all in a frame that presents nothing.
    private bool _cleared;

    private void Clear()
    {
        if (_cleared) return;
        _cleared = true;
        // Queued quads go out first to keep their place in the order. The scissor goes off because
        // a GL clear touches only the scissored box and would leave old pixels around it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
    }

    private static Raylib_cs.Color Rl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>
    /// These setters skip a location of -1, so one list of settings can be sent to programs that
    /// each use only part of it.
    /// </summary>
    private static void SetVec3(Program p, int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(p.Shader, loc, v, ShaderUniformDataType.Vec3); }
    private static void SetVec4(Program p, int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(p.Shader, loc, v, ShaderUniformDataType.Vec4); }
    private static void SetFloat(Program p, int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(p.Shader, loc, v, ShaderUniformDataType.Float); }
    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Draws one camera in a fixed order: clear, opaque meshes, sky, blended renderers, debug
    /// lines, flares. The opaque meshes fill the depth buffer that the sky and the blended things
    /// are tested against, so they must come first. It may run several times a frame, each camera
    /// drawing over the last.
    /// </summary>
    public void DrawCamera(CameraPass pass, RenderWorld world)
    {
        if (!_drawingKept) Clear();
        var cam = pass.Camera;
        var (x, y, w, h) = RenderSystem.ViewportPixels(cam);
        // Queued quads are drawn with the state in force when the batch is flushed, so they must
        // go out before the viewport and scissor change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        // Set before the clear below, which obeys it: a camera with a part of the window clears
        // only that part.
        Rlgl.EnableScissorTest();
        var (sx, sy, sw, sh) = RenderSystem.ScissorPixels(cam.ScissorRect, x, y, w, h);
        Rlgl.Scissor(sx, sy, sw, sh);
        switch (cam.ClearMode)
        {
            case CameraClearMode.SolidColor:
            {
                var (r, g, b, _) = cam.BackgroundColor.ToBytes();
                Rlgl.ClearColor(r, g, b, 255);
                Rlgl.ClearScreenBuffers();
                break;
            }
            case CameraClearMode.Skybox:
            {
                // Any pixel that neither scenery nor dome covers shows the fog's colour. The depth
                // is cleared too, as the sky is tested against it later.
                var (r, g, b, _) = RenderSettings.FogColor.ToBytes();
                Rlgl.ClearColor(r, g, b, 255);
                Rlgl.ClearScreenBuffers();
                break;
            }
            case CameraClearMode.DepthOnly:
                // Keeps the colours already drawn, so this camera's picture lies over the earlier
                // one whatever its depth.
                if (_glClear != null) _glClear(GlDepthBufferBit);
                break;
        }

        // System.Numerics keeps the translation in the last row, Raylib in the last column, so
        // matrices are transposed on the way over, here and at the mesh draws.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pass.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(pass.View));

        var sun = world.Sun;
        // A world without a sun gets a fixed, slightly warm light pointing mostly down.
        Vector3 lightDir = sun != null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        Vector3 lightColor = sun != null ? Rgb(sun.Color) * sun.Intensity : new Vector3(1f, 0.97f, 0.9f);
        // With the steady clock, frame 90 gives 1.5 seconds however long it took to draw.
        float time = SteadyClock ? _frames / 60f : (float)_clock.Elapsed.TotalSeconds;
        // Uniforms belong to a program and keep their values, so the scene's are sent once per
        // camera to all of them; what differs by material follows at each draw in ApplyMaterial.
        foreach (var p in _programs)
        {
            SetVec3(p, p.LightDir, lightDir);
            SetVec3(p, p.LightColor, lightColor);
            SetVec3(p, p.AmbientSky, Rgb(RenderSettings.AmbientSky));
            SetVec3(p, p.AmbientGround, Rgb(RenderSettings.AmbientGround));
            SetVec3(p, p.ViewPos, pass.Position);
            SetVec3(p, p.FogColor, Rgb(RenderSettings.FogColor));
            SetFloat(p, p.Time, time);
        }

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // The lists must hold only mesh renderers that have a mesh and a material: neither is
        // checked here.
        foreach (var mr in pass.Opaque) DrawMesh(mr, mr.SharedMaterial!);

        // The sky after the opaque scenery, on the far plane: only the pixels still empty are shaded.
        if (cam.ClearMode == CameraClearMode.Skybox) DrawSky(pass);

        Rlgl.DrawRenderBatchActive();
        // Blended things are still hidden by nearer scenery but leave no depth, so one does not
        // cut out another behind it. They are drawn in the order the pass gives; nothing is sorted
        // here.
        Rlgl.DisableDepthMask();
        foreach (var r in pass.Blended)
        {
            switch (r)
            {
                case MeshRenderer mr: DrawMesh(mr, mr.SharedMaterial!); break;
                case Billboard b: DrawBillboard(b, pass); break;
                case ParticleSystem ps: DrawParticles(ps, pass); break;
                case TextMesh tm: DrawText3D(tm); break;
                case FlareBatch fb: DrawFlareBatch(fb, pass); break;
            }
        }
        Rlgl.DrawRenderBatchActive();

        if (world.DebugLines.Count > 0)
        {
            // Debug lines show through the scenery. They are only queued until the flush below, so
            // the depth test may come back on only after it.
            Rlgl.DisableDepthTest();
            Rlgl.Begin(DrawMode.Lines);
            foreach (var (a, b, c) in world.DebugLines)
            {
                var (cr, cg, cb, ca) = c.ToBytes();
                Rlgl.Color4ub(cr, cg, cb, ca);
                Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.Vertex3f(b.X, b.Y, b.Z);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }

        if (pass.Flares.Count > 0) DrawFlares(pass);

        // The depth mask must be on again when this returns: while it is off a GL clear leaves
        // depth untouched, and the next camera would be tested against this one's.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, _width, _height);
    }

    /// <summary>
    /// Called before each draw, because the program still holds the values of the last material
    /// drawn with it.
    /// </summary>
    private void ApplyMaterial(Program p, Material m)
    {
        SetVec4(p, p.Color, m.Color.ToVector4());
        SetFloat(p, p.Lighting, m.GetFloat("_Lighting"));
        SetFloat(p, p.Blend, m.GetFloat("_Blend"));
        var off = m.MainTextureOffset;
        var sc = m.MainTextureScale;
        // Offset in x and y, scale in z and w; an unset material gives 0, 0, 1, 1, which leaves
        // the coordinates as they are.
        SetVec4(p, p.UvTransform, new Vector4(off.X, off.Y, sc.X, sc.Y));
        // The third part of the fog parameters is a switch: 1 only when the scene has fog and the
        // material does not opt out.
        bool fog = RenderSettings.Fog && !m.NoFog;
        SetVec3(p, p.FogParams, new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, fog ? 1f : 0f));
    }

    private void DrawMesh(MeshRenderer mr, Material mat)
    {
        var p = _programs[(int)mat.Shader];
        var mesh = MeshOf(mr.Mesh!);
        ApplyMaterial(p, mat);
        if (mat.Shader == ShaderKind.Sky)
        {
            p.Material.Maps[0].Texture = TextureOf(mat.GetTexture("_Texture01"));
            p.Material.Maps[1].Texture = TextureOf(mat.GetTexture("_Texture02"));
        }
        else p.Material.Maps[0].Texture = TextureOf(mat.MainTexture);
        // Set both ways for each mesh, since quads drawn in between leave culling off.
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
        bool blended = mat.Transparent || mat.Additive;
        if (mat.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
        // Raylib draws a mesh at once instead of queueing it, so the culling and blending set
        // above are the ones it gets.
        Raylib.DrawMesh(mesh, p.Material, Matrix4x4.Transpose(mr.Transform.LocalToWorldMatrix));
        if (mat.Additive) Raylib.EndBlendMode();
        if (blended) Rlgl.DrawRenderBatchActive();
    }

    private void DrawSky(CameraPass pass)
    {
        var (sky, rotation) = SkyDome.Current;
        var p = _programs[(int)ShaderKind.Sky];
        ApplyMaterial(p, sky);
        // Must follow ApplyMaterial, whose fog values it replaces: the zero switch keeps distance
        // fog off the dome.
        SetVec3(p, p.FogParams, Vector3.Zero);
        SetFloat(p, p.Stars, sky.GetFloat("_Stars"));
        // Without a cloud texture the cover is forced to 0, because TextureOf would bind plain
        // white in place of the noise.
        SetFloat(p, p.Clouds, sky.GetTexture("_CloudTex") != null ? sky.GetFloat("_Clouds") : 0f);
        SetVec4(p, p.CloudColor, sky.GetColor("_CloudColor").ToVector4());
        // GetColor answers white for a name never set, so an unset disc colour is sent as zeros
        // instead.
        SetVec4(p, p.DiscColor, sky.HasColor("_DiscColor") ? sky.GetColor("_DiscColor").ToVector4() : Vector4.Zero);
        SetFloat(p, p.DiscSize, sky.GetFloat("_DiscSize"));
        SetFloat(p, p.Flash, sky.GetFloat("_Flash"));
        SetFloat(p, p.Haze, sky.GetFloat("_Haze"));
        // World directions into the sky's own axes: the inverse of its rotation.
        if (p.SkyRotation >= 0)
            Raylib.SetShaderValueMatrix(p.Shader, p.SkyRotation, Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)))));
        p.Material.Maps[0].Texture = TextureOf(sky.GetTexture("_Texture01"));
        // With one gradient only, both slots get it, and any "_Blend" then mixes the same colours.
        p.Material.Maps[1].Texture = TextureOf(sky.GetTexture("_Texture02") ?? sky.GetTexture("_Texture01"));
        p.Material.Maps[2].Texture = TextureOf(sky.GetTexture("_CloudTex"));
        // Half the far distance keeps the dome inside the clip range. Far 1000 and near 0.3 give
        // 500; far 20 000 gives 10 000, cut to 5000. Math.Clamp throws when its lower bound is
        // above the upper, so the near distance must not pass 1250.
        float radius = Math.Clamp(pass.Camera.FarClip * 0.5f, pass.Camera.NearClip * 4f, 5000f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        // Scenery hides the dome through the depth test, but the dome writes no depth, so blended
        // things beyond its radius are not cut off by it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Centred on the eye, so moving the camera never brings the sky nearer.
        var model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(pass.Position);
        Raylib.DrawMesh(MeshOf(_skyDome), p.Material, Matrix4x4.Transpose(model));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // ---------- batched quads ----------

    private static (Vector2 TL, Vector2 BL, Vector2 BR, Vector2 TR) Uvs(Mathematics.Rect r) =>
        (new(r.X, 1f - r.YMax), new(r.X, 1f - r.Y), new(r.XMax, 1f - r.Y), new(r.XMax, 1f - r.YMax));

    /// <summary>
    /// Corners run top left, bottom left, bottom right, top right, and uv must match. A vertex
    /// takes up the colour and coordinate set before it, hence the order of calls. The limit check
    /// flushes a batch with no room for four more vertices and must stand before Begin, so that no
    /// quad is split.
    /// </summary>
    private static void Quad(Vector3 tl, Vector3 bl, Vector3 br, Vector3 tr, (Vector2 TL, Vector2 BL, Vector2 BR, Vector2 TR) uv, Raylib_cs.Color c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.TL.X, uv.TL.Y); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(uv.BL.X, uv.BL.Y); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(uv.BR.X, uv.BR.Y); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(uv.TR.X, uv.TR.Y); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
    }

    /// <summary>
    /// Opens a run of quads sharing one texture and blend mode. The flush lets earlier quads go out
    /// with their own state. Each call needs an EndQuads with the same additive value, or the
    /// additive mode would stay on.
    /// </summary>
    private void BeginQuads(Texture2D? tex, bool additive)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(TextureOf(tex).Id);
    }

    /// <summary>
    /// Draws the run while its blend mode still holds. Culling stays off; DrawMesh and the end of
    /// DrawCamera set it again.
    /// </summary>
    private static void EndQuads(bool additive)
    {
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (additive) Raylib.EndBlendMode();
    }

    private void DrawBillboard(Billboard b, CameraPass pass)
    {
        var camT = pass.Camera.Transform;
        // Half the size along the camera's own axes, so the quad faces the view whatever the
        // object's rotation.
        var right = camT.Right * (b.Size.X * 0.5f);
        var up = camT.Up * (b.Size.Y * 0.5f);
        var c = b.Transform.Position;
        BeginQuads(b.Texture, b.Additive);
        Quad(c - right + up, c - right - up, c + right - up, c + right + up, Uvs(b.UvRect), Rl(b.Color));
        EndQuads(b.Additive);
    }

    private void DrawParticles(ParticleSystem ps, CameraPass pass)
    {
        if (ps.ParticleCount == 0) return;
        var camT = pass.Camera.Transform;
        var camRight = camT.Right;
        var camUp = camT.Up;
        var uv = Uvs(ps.UvRect);
        // Squared once, to compare without a square root for each particle; 0 turns the test off.
        float nearSq = ps.MinDrawDistance * ps.MinDrawDistance;
        BeginQuads(ps.Texture, ps.Additive);
        foreach (ref readonly var p in ps.Particles)
        {
            if (nearSq > 0f && Vector3.DistanceSquared(p.Position, pass.Position) < nearSq) continue;
            var col = Rl(ps.StartColor.WithAlpha(Math.Clamp(ps.AlphaOf(p), 0f, 1f)));
            float s = p.Size * 0.5f;
            if (ps.RenderMode == ParticleRenderMode.Stretched && p.Velocity.LengthSquared() > 1e-6f)
            {
                // The streak runs back from the particle along its velocity: 20 m/s with a
                // LengthScale of 0.05 is 1 m long. Its width lies across both the path and the
                // line to the eye, which shows the quad at its broadest. A particle flying
                // straight at the eye has no such direction and takes the camera's right; a nearly
                // still one is drawn as a billboard.
                var axis = p.Velocity * ps.LengthScale;
                var toCam = pass.Position - p.Position;
                var side = Vector3.Cross(axis, toCam);
                side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * s : camRight * s;
                var head = p.Position;
                var tail = p.Position - axis;
                Quad(tail - side, head - side, head + side, tail + side, uv, col);
            }
            else
            {
                var r = camRight * s;
                var u = camUp * s;
                var c = p.Position;
                Quad(c - r + u, c - r - u, c + r - u, c + r + u, uv, col);
            }
        }
        EndQuads(ps.Additive);
    }

    /// <summary>
    /// The lit flares of a batch as camera-facing glows in one draw: never under the batch's minimum size in pixels,
    /// pulled towards the camera by their half size so the ground they stand on does not cut them.
    /// </summary>
    private void DrawFlareBatch(FlareBatch fb, CameraPass pass)
    {
        float k = RenderSettings.FlareIntensity * fb.Intensity;
        if (k <= 0f || fb.RawCount == 0) return;
        var cam = pass.Camera;
        var camT = cam.Transform;
        var eye = pass.Position;
        var forward = camT.Forward;
        var camRight = camT.Right;
        var camUp = camT.Up;
        float pixelHeight = Math.Max(1f, cam.PixelRect.Height);
        // World size of one pixel at one metre's distance.
        float perPixel = cam.Orthographic ? cam.OrthographicSize * 2f / pixelHeight : 2f * MathF.Tan(cam.FieldOfView * Mathematics.GameMath.Deg2Rad * 0.5f) / pixelHeight;
        var uv = Uvs(Mathematics.Rect.Unit);
        var world = fb.WorldPositions;
        var colors = fb.Colors;
        var sizes = fb.Sizes;
        var far = fb.MaxDistances;
        var lit = fb.Lit;
        BeginQuads(fb.Texture ?? FlareBatch.Spot, true);
        // The batch's arrays run side by side: colours, sizes, distances and lit flags must be at
        // least as long as the positions.
        for (int i = 0; i < world.Length; i++)
        {
            if (!lit[i]) continue;
            var to = world[i] - eye;
            float ahead = Vector3.Dot(to, forward);
            // Drops flares behind the eye and also ensures that d is above zero for the division
            // by it below.
            if (ahead <= 0f) continue;
            float d = to.Length();
            float fade = FlareBatch.DistanceFade(d, far[i]);
            if (fade <= 0f) continue;
            // The larger of the flare's own half size and half the minimum in pixels, turned into
            // world size at this distance. With a 60° field and 1080 rows perPixel is about
            // 0.00107, so at 1000 m a 2-pixel minimum gives a half size of 1.07 m and a 0.5 m
            // flare grows to that. In an orthographic view distance plays no part.
            float half = MathF.Max(sizes[i] * 0.5f, fb.MinPixelSize * 0.5f * (cam.Orthographic ? perPixel : perPixel * d));
            // Moves by at most half the distance, so a big flare close by cannot pass the eye: at
            // 10 m with half size 1 it moves 1 m, at 1 m with half size 2 only 0.5 m.
            var c = world[i] - to / d * MathF.Min(half, d * 0.5f);
            var r = camRight * half;
            var u = camUp * half;
            var col = colors[i];
            float a = Math.Clamp(col.A * fade * k, 0f, 1f);
            Quad(c - r + u, c - r - u, c + r - u, c + r + u, uv, Rl(col.WithAlpha(a)));
        }
        EndQuads(true);
    }

    private void DrawText3D(TextMesh tm)
    {
        var layout = tm.CurrentLayout();
        if (layout.Glyphs.Count == 0) return;
        float k = tm.CharacterSize / Font.BaseSize;
        var origin = tm.AnchorOffset(layout, k);
        var m = tm.Transform.LocalToWorldMatrix;
        var tint = tm.Color;
        Font? bound = null;
        foreach (var g in layout.Glyphs)
        {
            if (g.Glyph.Width <= 0) continue;
            // Glyphs of one text may come from several fonts, each with its own texture, so a run
            // is closed and a new one opened when the font changes. If no glyph has a width, bound
            // stays null and there is no run to close.
            if (!ReferenceEquals(bound, g.Font))
            {
                if (bound != null) EndQuads(false);
                BeginQuads(g.Font.Texture, false);
                bound = g.Font;
            }
            float pad = g.Font.GlyphPadding;
            // The quad and its patch of the texture both grow by the padding on each side, so the
            // glyph keeps its size: one 10 wide with padding 2 is drawn 14 × Scale wide.
            float x0 = g.X + (g.Glyph.OffsetX - pad) * g.Scale, y0 = g.Y + (g.Glyph.OffsetY - pad) * g.Scale;
            float x1 = x0 + (g.Glyph.Width + 2 * pad) * g.Scale, y1 = y0 + (g.Glyph.Height + 2 * pad) * g.Scale;
            // Layout rows run down while the object's y runs up, hence the minus.
            Vector3 P(float px, float py) => Vector3.Transform(new Vector3(origin.X + px * k, origin.Y - py * k, 0f), m);
            float tw = g.Font.Texture.Width, th = g.Font.Texture.Height;
            var uv = (new Vector2((g.Glyph.X - pad) / tw, (g.Glyph.Y - pad) / th), new Vector2((g.Glyph.X - pad) / tw, (g.Glyph.Y + g.Glyph.Height + pad) / th),
                      new Vector2((g.Glyph.X + g.Glyph.Width + pad) / tw, (g.Glyph.Y + g.Glyph.Height + pad) / th), new Vector2((g.Glyph.X + g.Glyph.Width + pad) / tw, (g.Glyph.Y - pad) / th));
            var col = GlyphColor(g, tint);
            Quad(P(x0, y0), P(x0, y1), P(x1, y1), P(x1, y0), uv, Rl(col));
        }
        if (bound != null) EndQuads(false);
    }

    /// <summary>
    /// A glyph without a colour of its own counts as white. A tinted one is multiplied by the tint;
    /// the others keep their colour and take only the tint's alpha, so they still fade with the
    /// text: 0.8 under a tint of 0.5 gives 0.4.
    /// </summary>
    internal static Color GlyphColor(PlacedGlyph g, Color tint)
    {
        var own = g.Color is UI.TextColor tc ? Color.FromBytes(tc.R, tc.G, tc.B, tc.A) : Color.White;
        return g.Tinted ? own * tint : own.WithAlpha(own.A * tint.A);
    }

    private void DrawFlares(CameraPass pass)
    {
        var cam = pass.Camera;
        var camT = cam.Transform;
        float tanHalf = MathF.Tan(cam.FieldOfView * Mathematics.GameMath.Deg2Rad * 0.5f);
        // Scenery does not cut into a flare; only its Brightness and the fade at the edges dim it.
        Rlgl.DisableDepthTest();
        foreach (var f in pass.Flares)
        {
            if (f.Brightness <= 0f) continue;
            var pos = f.Transform.Position;
            var vp = cam.WorldToViewportPoint(pos);
            if (vp.Z <= 0f) continue;
            // Fade towards the edges of the view, gone a little outside it.
            float edge = MathF.Max(MathF.Abs(vp.X - 0.5f), MathF.Abs(vp.Y - 0.5f)) * 2f;
            // Edge is 0 in the middle of the view and 1 at its border, so the fade is 1 up to
            // 0.75, 0.5 at the border and 0 from 1.25 on.
            float fade = Math.Clamp((1.25f - edge) / 0.5f, 0f, 1f);
            if (fade <= 0f) continue;
            // At depth vp.Z half the view's height is vp.Z × tanHalf, so the flare keeps its size
            // on screen at any distance: Size 0.2 at full brightness fills a fifth of the height.
            float worldHalf = f.Size * f.Brightness * vp.Z * tanHalf;
            var right = camT.Right * worldHalf;
            var up = camT.Up * worldHalf;
            BeginQuads(f.Texture, true);
            Quad(pos - right + up, pos - right - up, pos + right - up, pos + right + up, Uvs(f.UvRect), Rl(f.Color * Math.Clamp(fade * f.Brightness, 0f, 1f)));
            EndQuads(true);
        }
        Rlgl.EnableDepthTest();
    }

    // ---------- overlay ----------

    public void DrawOverlay(OverlayDrawList overlay)
    {
        if (overlay.Quads.Count == 0) return;
        // While the kept image is the target, it has been cleared already and the window's frame
        // must not count as drawn into.
        if (!_drawingOverlay) Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, _width, _height);
        // In the overlay's kept image the rows run from the top, as in the window (see BeginKeptOverlay): the scissor,
        // which does not turn with them, is turned here.
        bool flipped = _drawingOverlay && _keptFromTop;
        // Pixel coordinates from the top left with y running down: _height is passed as the bottom
        // and 0 as the top.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, _width, _height, 0, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        int clip = -1;
        // Stands for no texture bound, which makes the next quad bind its own.
        uint bound = uint.MaxValue;
        foreach (var q in overlay.Quads)
        {
            if (q.Clip != clip)
            {
                // Drawing the batch forgets its texture: bind it again for the next quad.
                Rlgl.DrawRenderBatchActive();
                bound = uint.MaxValue;
                clip = q.Clip;
                if (clip >= 0 && clip < overlay.ClipRects.Count)
                {
                    var r = overlay.ClipRects[clip];
                    Rlgl.EnableScissorTest();
                    // The scissor counts rows from the bottom. In a window 1080 high, a clip at y
                    // 100 and 200 high starts at 780; in the flipped image it is turned back to
                    // 1080 − 780 − 200 = 100.
                    int sy = (int)(_height - r.Y - r.Height), sh = Math.Max(0, (int)r.Height);
                    Rlgl.Scissor((int)r.X, flipped ? _height - sy - sh : sy, Math.Max(0, (int)r.Width), sh);
                }
                else Rlgl.DisableScissorTest();
            }
            uint id = TextureOf(q.Texture).Id;
            if (id != bound) { Rlgl.SetTexture(id); bound = id; }
            var (cr, cg, cb, ca) = q.Color.ToBytes();
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(cr, cg, cb, ca);
            Rlgl.TexCoord2f(q.T0.X, q.T0.Y); Rlgl.Vertex2f(q.P0.X, q.P0.Y);
            Rlgl.TexCoord2f(q.T1.X, q.T1.Y); Rlgl.Vertex2f(q.P1.X, q.P1.Y);
            Rlgl.TexCoord2f(q.T2.X, q.T2.Y); Rlgl.Vertex2f(q.P2.X, q.P2.Y);
            Rlgl.TexCoord2f(q.T3.X, q.T3.Y); Rlgl.Vertex2f(q.P3.X, q.P3.Y);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    public void EndFrame()
    {
        if (!_presentNothing)
        {
            // A frame nothing was drawn into is still cleared to black before it is shown.
            Clear();
            Raylib.EndDrawing();
            return;
        }
        _presentNothing = false;
        Rlgl.DrawRenderBatchActive();
        // EndDrawing reads the input as part of presenting; with no present it has to be read
        // here, or the window would stop answering.
        Raylib.PollInputEvents();
    }

    // ---------- the kept world ----------

    public bool KeepsWorld => true;

    public void BeginWorld()
    {
        // Needs BeginFrame first, which sets the size. The image is cleared here, so cameras drawn
        // until the world ends must not clear the window's frame themselves.
        WindowSized(ref _kept, "The kept image of the world could not be made; the menus' backdrop may show black");
        Raylib.BeginTextureMode(_kept);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        _drawingKept = true;
    }

    /// <summary>An off-screen image the size of the window, made again when the window's size changed.</summary>
    private void WindowSized(ref RenderTexture2D image, string failed)
    {
        // Id 0 means not made yet or already freed. A change of size throws the old picture away,
        // so callers must draw the image again; both clear it straight after this.
        if (image.Id != 0 && image.Texture.Width == _width && image.Texture.Height == _height) return;
        if (image.Id != 0) Raylib.UnloadRenderTexture(image);
        image = Raylib.LoadRenderTexture(_width, _height);
        Raylib.SetTextureFilter(image.Texture, Raylib_cs.TextureFilter.Point);
        if (!Rlgl.FramebufferComplete(image.Id)) Log.Warning(failed);
    }

    public void EndWorld()
    {
        // Does nothing without a BeginWorld. The drawing into the image has to end before the
        // image is copied, hence the order of the two calls.
        if (!_drawingKept) return;
        EndWorldUnshown();
        DrawKeptWorld();
    }

    public void EndWorldUnshown()
    {
        if (!_drawingKept) return;
        _drawingKept = false;
        Raylib.EndTextureMode();
    }

    // Raylib-cs binds this one without its arguments. Raylib names them as sizes but hands them to glBlitFramebuffer
    // as they are, which takes corners: x0, y0, x1, y1.
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    /// <summary>Shows the kept world: in the window's frame, or in the overlay's kept image while that is being drawn.</summary>
    public void DrawKeptWorld()
    {
        // With nothing kept yet, _cleared stays as it is, so the frame still gets its black.
        if (_kept.Id == 0) return;
        if (!_drawingOverlay) _cleared = true; // all of the frame is copied over
        Copy(_kept.Id, _drawingOverlay ? _keptOverlay.Id : 0, 0, 0, _width, _height, _drawingOverlay && _keptFromTop);
    }

    /// <summary>
    /// A copy of pixels from an off-screen image into the window's frame (0) or another image: no blending, no depth,
    /// the same place and size (x, y from the bottom-left). The frame being drawn stays bound afterwards.
    /// </summary>
    private void Copy(uint from, uint to, int x, int y, int w, int h, bool flip = false)
    {
        // A blit goes round the batch and obeys the scissor, so queued quads must be drawn first
        // and the scissor turned off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        // In an image stored upside down the same rows lie mirrored: for a height of 1080, y 0 and
        // h 100 are read from 980 to 1080. Swapping the target's two y corners makes the blit turn
        // the rows over.
        int sy = flip ? _height - y - h : y;
        if (flip) BlitFramebuffer(x, sy, x + w, sy + h, x, y + h, x + w, y, GlColorBufferBit);
        else BlitFramebuffer(x, y, x + w, y + h, x, y, x + w, y + h, GlColorBufferBit);
        // Binds the target for both reading and drawing again, so what follows goes on in the
        // frame that was being drawn.
        if (to == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(to);
    }

    // ---------- the overlay's kept image ----------

    // The still quads of the overlay drawn over the kept world (or over the frame's black), the same size as the
    // window and drawn the same way, so that copying a part of it into the frame gives the very pixels drawing
    // those quads there would have.
    private RenderTexture2D _keptOverlay;
    // Whether the image's rows run from the top (drawn with the clip origin at the upper left), as the window's do.
    private bool _keptFromTop;
    /// <summary>
    /// True between BeginKeptOverlay and EndKeptOverlay; it sends DrawKeptWorld into the image and
    /// keeps DrawOverlay from clearing the window's frame.
    /// </summary>
    private bool _drawingOverlay;

    public bool KeepsOverlay => true;

    public void BeginKeptOverlay()
    {
        WindowSized(ref _keptOverlay, "The kept image of the UI could not be made; the UI's still parts may show black");
        Raylib.BeginTextureMode(_keptOverlay);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        _drawingOverlay = true;
        // The window's rows run from the top inside the GL driver, an image's from the bottom, and the two round
        // some edges and blends a hair apart. With the clip origin at the upper left the image is drawn exactly as
        // the window is (the same viewport transform and the same rule for edges through a pixel's centre), so
        // its pixels are the window's to the bit; it is then stored upside down and copied back turned over.
        _keptFromTop = _glClipControl != null;
        if (_keptFromTop)
        {
            Rlgl.DrawRenderBatchActive();
            _glClipControl(GlUpperLeft, GlNegativeOneToOne);
        }
    }

    public void EndKeptOverlay()
    {
        if (!_drawingOverlay) return;
        _drawingOverlay = false;
        // The quads must go out while the upper-left origin still holds. The origin is state of
        // the whole GL context, not of the image, so it has to be put back before the window is
        // drawn again.
        Rlgl.DrawRenderBatchActive();
        if (_keptFromTop) _glClipControl(GlLowerLeft, GlNegativeOneToOne);
        Raylib.EndTextureMode();
    }

    public void DrawKeptOverlay(IReadOnlyList<PixelBox> parts)
    {
        if (_keptOverlay.Id == 0) return;
        // One part covering the whole window replaces every pixel, so the clear can be skipped;
        // anything else may leave gaps, which must be black.
        if (parts is [{ X: 0, Y: 0 } whole] && whole.Width == _width && whole.Height == _height) _cleared = true;
        else Clear();
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            // Boxes count rows from the top and Copy from the bottom: with a height of 1080, a box
            // whose YMax is 300 starts at 780.
            Copy(_keptOverlay.Id, 0, p.X, _height - p.YMax, p.Width, p.Height, _keptFromTop);
        }
    }

    // ---------- the kept frame ----------

    // The window already shows the frame last presented, and a kept frame is that very frame: showing it
    // again means presenting nothing (the input is still read). Nothing is copied and nothing is swapped, so
    // a still menu costs the game's own work (not even the frame's clear). (A window uncovered meanwhile on a desktop
    // without a compositor shows its damage until the next drawn frame, at most the world's redraw interval.)
    public bool KeepsFrame => true;

    /// <summary>
    /// Set by DrawKeptFrame and taken back by EndFrame, so it holds for one frame and must be asked
    /// for again in the next.
    /// </summary>
    private bool _presentNothing;

    public void KeepFrame() { }

    public void DrawKeptFrame() => _presentNothing = true;

    /// <summary>The environment variable that makes a screenshot also report its number of distinct colours (for smoke checks).</summary>
    public const string ScreenshotStatsVariable = "SKYLARK_SCREENSHOT_STATS";

    public string? SaveScreenshot(string path)
    {
        // Answers null on success, otherwise a text saying what went wrong.
        if (ScreenshotFile.Prepare(path, out string full) is { } problem) return problem;
        // Quads still queued are not in the framebuffer yet, so they must be flushed before it is
        // read.
        Clear();
        Rlgl.DrawRenderBatchActive();
        Image img = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(img, full))
                return "the image could not be written there (is the name's extension a picture format, such as .png, and is there space?)";
            Log.Info($"Screenshot saved: {full}");
            if (Environment.GetEnvironmentVariable(ScreenshotStatsVariable) is { Length: > 0 })
            {
                var colors = new HashSet<int>();
                Raylib_cs.Color* px = Raylib.LoadImageColors(img);
                int n = img.Width * img.Height;
                // Packs red, green and blue into one number and leaves alpha out: 1, 2, 3 becomes
                // 66051.
                for (int i = 0; i < n; i++) colors.Add(px[i].R << 16 | px[i].G << 8 | px[i].B);
                Raylib.UnloadImageColors(px);
                Console.WriteLine($"screenshot {full}: {img.Width}x{img.Height}, {colors.Count} colours");
            }
            return null;
        }
        finally { Raylib.UnloadImage(img); }
    }

    public void Shutdown()
    {
        // A second call does nothing. It must run while the GL context is still open, and nothing
        // may be drawn through this backend afterwards, since meshes and textures keep holders
        // whose handles are now freed.
        if (_shut) return;
        _shut = true;
        foreach (var (_, g) in _meshes) Raylib.UnloadMesh(g.Mesh);
        foreach (var (_, g) in _textures) Raylib.UnloadTexture(g.Texture);
        _meshes.Clear();
        _textures.Clear();
        if (_kept.Id != 0) Raylib.UnloadRenderTexture(_kept);
        // Back to Id 0, which DrawKeptWorld and WindowSized read as no image.
        _kept = default;
        if (_keptOverlay.Id != 0) Raylib.UnloadRenderTexture(_keptOverlay);
        _keptOverlay = default;
        foreach (var p in _programs)
        {
            // Raylib leaves its default shader alone here, so a program that fell back to it needs
            // no special case.
            Raylib.UnloadShader(p.Shader);
        }
    }
}
