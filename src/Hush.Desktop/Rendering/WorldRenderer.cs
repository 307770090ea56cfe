using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Hush.Engine.Color;
using Material = Hush.Engine.Material;
using Mesh = Hush.Engine.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Hush.Desktop.Rendering;

/// <summary>
/// Draws a world's 3D scene each frame from its rendering components. Call Render between
/// BeginDrawing and EndDrawing (it clears the screen); screen UI goes on top afterwards.
/// Order: opaque (primitives batched, runtime meshes one call each), the hidden silhouettes of
/// outlined objects, the objects that own them, blob shadows, transparent things far to near,
/// particles, lines, then outline rims (visible parts, then the parts behind other geometry).
/// The engine's left-handed world is mirrored in z for OpenGL, with triangle winding flipped.
/// Needs an open window; create it after InitWindow and dispose it before CloseWindow.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    readonly RenderStats _stats = new();
    readonly RenderQueue _queue = new();
    readonly RaylibMeshUploader _uploader = new();
    readonly MeshUploadCache<RlMesh> _meshes;
    readonly Dictionary<Mesh, (uint version, Mesh hull)> _runtimeHulls = new(ReferenceEqualityComparer.Instance);
    readonly Shader _lit, _outline, _flat, _farDepth;
    RlMaterial _litMat, _outlineMat, _flatMat, _farMat, _blobMat, _dotMat;
    readonly Texture2D _blobTex, _dotTex;
    readonly VertexBatch _opaque, _filledOpaque, _fill, _shadows, _particlesAlpha, _particlesAdd, _lines, _rimVisible, _mask, _rimHidden;
    readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFogColor, _locFogDensity, _locLit, _locVertexColorMix, _locViewport;
    Vector3[] _p = new Vector3[256], _n = new Vector3[256];
    RlColor[] _c = new RlColor[256];
    float _curLit = -1, _curMix = -1;
    long _frame;
    bool _disposed;

    public WorldRenderer()
    {
        _meshes = new MeshUploadCache<RlMesh>(_uploader);
        _lit = LoadShader(Shaders.LitVertex, Shaders.LitFragment);
        _outline = LoadShader(Shaders.OutlineVertex, Shaders.FlatFragment);
        _flat = LoadShader(Shaders.FlatVertex, Shaders.FlatFragment);
        _farDepth = LoadShader(Shaders.FlatVertex, Shaders.FarDepthFragment);
        _litMat = MaterialWith(_lit);
        _outlineMat = MaterialWith(_outline);
        _flatMat = MaterialWith(_flat);
        _farMat = MaterialWith(_farDepth);

        _locLightDir = GetShaderLocation(_lit, "lightDir");
        _locLightColor = GetShaderLocation(_lit, "lightColor");
        _locAmbient = GetShaderLocation(_lit, "ambient");
        _locViewPos = GetShaderLocation(_lit, "viewPos");
        _locFogColor = GetShaderLocation(_lit, "fogColor");
        _locFogDensity = GetShaderLocation(_lit, "fogDensity");
        _locLit = GetShaderLocation(_lit, "lit");
        _locVertexColorMix = GetShaderLocation(_lit, "vertexColorMix");
        _locViewport = GetShaderLocation(_outline, "viewportPx");

        var blob = GenImageGradientRadial(64, 64, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _blobTex = LoadTextureFromImage(blob);
        UnloadImage(blob);
        SetTextureFilter(_blobTex, TextureFilter.Bilinear);
        var dot = GenImageGradientRadial(32, 32, 0.35f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _dotTex = LoadTextureFromImage(dot);
        UnloadImage(dot);
        SetTextureFilter(_dotTex, TextureFilter.Bilinear);
        _blobMat = LoadMaterialDefault();
        SetMaterialTexture(ref _blobMat, MaterialMapIndex.Albedo, _blobTex);
        _dotMat = LoadMaterialDefault();
        SetMaterialTexture(ref _dotMat, MaterialMapIndex.Albedo, _dotTex);

        _opaque = new VertexBatch(40000, _stats);
        _filledOpaque = new VertexBatch(20000, _stats);
        _fill = new VertexBatch(20000, _stats);
        _shadows = new VertexBatch(2000, _stats);
        _particlesAlpha = new VertexBatch(8000, _stats);
        _particlesAdd = new VertexBatch(8000, _stats);
        _lines = new VertexBatch(4000, _stats);
        _rimVisible = new VertexBatch(20000, _stats);
        _mask = new VertexBatch(20000, _stats);
        _rimHidden = new VertexBatch(20000, _stats);
    }

    static Shader LoadShader(string vs, string fs)
    {
        var s = LoadShaderFromMemory(vs, fs);
        if (!IsShaderValid(s)) throw new InvalidOperationException("a renderer shader failed to compile (see the raylib log above)");
        return s;
    }

    static RlMaterial MaterialWith(Shader shader)
    {
        var m = LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }

    /// <summary>Draw calls, batched triangles and mesh uploads of the last frame.</summary>
    public RenderStats Stats => _stats;

    /// <summary>GPU mesh creations and channel updates since start (for checks that uploads follow changes).</summary>
    public int MeshCreates => _uploader.Creates;
    public int MeshUpdates => _uploader.Updates;

    public void Render(World world)
    {
        _stats.Reset();
        _frame++;
        var system = world.FindSystem<RenderingSystem>();
        var cam = system?.MainCamera;
        int w = GetRenderWidth(), h = GetRenderHeight();
        system?.SetViewport(w, h);
        if (system == null || cam == null)
        {
            ClearBackground(new RlColor(20, 22, 28, 255));
            return;
        }
        ClearBackground(ColorConvert.ToRaylib(cam.Background with { A = 1f }));

        var camPos = cam.Transform.Position;
        var camRot = cam.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        float fov = cam.EffectiveFieldOfView;
        var c3 = new Camera3D
        {
            Position = Mirror(camPos), Target = Mirror(camPos + forward), Up = Mirror(up),
            FovY = fov, Projection = CameraProjection.Perspective,
        };
        BeginMode3D(c3);
        float near = MathF.Max(cam.NearClip, 1e-3f), far = MathF.Max(cam.FarClip, near + 0.1f);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(fov * MathX.Deg2Rad, w / (float)h, near, far));

        var light = system.CurrentLighting;
        SetShaderValue(_lit, _locLightDir, Mirror(light.SunDirection), ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _locLightColor, ColorConvert.Rgb(light.SunColor), ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _locAmbient, ColorConvert.Rgb(light.Ambient), ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _locFogColor, ColorConvert.Rgb(light.FogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _locFogDensity, light.FogDensity, ShaderUniformDataType.Float);
        SetShaderValue(_lit, _locViewPos, Mirror(camPos), ShaderUniformDataType.Vec3);
        SetShaderValue(_outline, _locViewport, new Vector2(w, h), ShaderUniformDataType.Vec2);

        _queue.Build(system, camPos);
        _stats.Items = _queue.Opaque.Length + _queue.Filled.Length + _queue.Transparent.Length;

        DrawOpaque(_queue.Opaque, _opaque);
        if ((_queue.AllPasses & OutlinePasses.HiddenFill) != 0) DrawHiddenFill();
        DrawOpaque(_queue.Filled, _filledOpaque);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawShadows();
        DrawTransparent();
        DrawParticles(system, right, up);
        DrawLines(system, camPos);
        Rlgl.EnableDepthMask();

        DrawOutlineRims();
        EndMode3D();

        if (_frame % 60 == 0)
        {
            _meshes.Sweep(_frame);
            SweepHulls();
        }
    }

    static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    void SetLitUniforms(float lit, float vertexColorMix)
    {
        if (lit != _curLit) { SetShaderValue(_lit, _locLit, lit, ShaderUniformDataType.Float); _curLit = lit; }
        if (vertexColorMix != _curMix) { SetShaderValue(_lit, _locVertexColorMix, vertexColorMix, ShaderUniformDataType.Float); _curMix = vertexColorMix; }
    }

    // ---------------------------------------------------------------- opaque

    void DrawOpaque(ReadOnlySpan<DrawItem> items, VertexBatch batch)
    {
        if (items.Length == 0) return;
        SetLitUniforms(1f, 1f);  // the batch bakes colours and marks unlit vertices by a zero normal
        _litMat.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);
        batch.Begin(_litMat);
        bool anyDoubleSided = false;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (it.Shape == PrimitiveShape.None) continue;
            if (it.Material.DoubleSided) { anyDoubleSided = true; continue; }
            AddMesh(batch, it.Mesh, it.World, it.Material.Color, normals: it.Material.Lit, it.Material.VertexColors, default);
        }
        batch.End();
        if (anyDoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
            batch.Begin(_litMat);
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly var it = ref items[i];
                if (it.Shape != PrimitiveShape.None && it.Material.DoubleSided)
                    AddMesh(batch, it.Mesh, it.World, it.Material.Color, normals: it.Material.Lit, it.Material.VertexColors, default);
            }
            batch.End();
            Rlgl.EnableBackfaceCulling();
        }
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (it.Shape == PrimitiveShape.None) DrawSingle(it);
        }
    }

    /// <summary>One item with its own GPU mesh: runtime meshes, and everything transparent (drawn in sorted order).</summary>
    void DrawSingle(in DrawItem it)
    {
        var gpu = _meshes.Get(it.Mesh, _frame);
        var m = it.Material;
        SetLitUniforms(m.Lit ? 1f : 0f, m.VertexColors ? 1f : 0f);
        _litMat.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConvert.ToRaylib(m.Color);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        DrawMesh(gpu, _litMat, Matrix4x4.Transpose(it.World * MirrorZ));
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        _stats.DrawCalls++;
    }

    /// <summary>Transforms a mesh into world space and appends its triangles; widthPx goes to the texture u (outline width).</summary>
    void AddMesh(VertexBatch batch, Mesh mesh, in Matrix4x4 world, Color tint, bool normals, bool vertexColors, float widthPx)
    {
        int n = mesh.VertexCount;
        if (_p.Length < n)
        {
            Array.Resize(ref _p, n);
            Array.Resize(ref _n, n);
            Array.Resize(ref _c, n);
        }
        Matrix4x4 normalMatrix = default;
        if (normals)
        {
            Matrix4x4.Invert(world, out var inv);
            normalMatrix = Matrix4x4.Transpose(inv);
        }
        var baseColor = ColorConvert.ToRaylib(tint);
        bool useColors = vertexColors && mesh.HasColors;
        bool hasNormals = mesh.HasNormals;
        for (int i = 0; i < n; i++)
        {
            _p[i] = Vector3.Transform(mesh.Vertices[i], world);
            if (normals)
            {
                var nn = Vector3.TransformNormal(hasNormals ? mesh.Normals[i] : Vector3.UnitY, normalMatrix);
                float len = nn.Length();
                _n[i] = len > 1e-12f ? nn / len : Vector3.UnitY;
            }
            else _n[i] = Vector3.Zero;
            _c[i] = useColors ? ColorConvert.ToRaylib(tint * mesh.Colors[i]) : baseColor;
        }
        var uv = new Vector2(widthPx, 0);
        var tris = mesh.Triangles;
        for (int t = 0; t + 2 < mesh.IndexCount; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            batch.Triangle(_p[a], _p[b], _p[c], _n[a], _n[b], _n[c], _c[a], _c[b], _c[c], uv, uv, uv);
        }
    }

    // ---------------------------------------------------------------- outlines

    void DrawHiddenFill()
    {
        // tested against the scene without the filled objects, which are drawn right after
        var items = _queue.Filled;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        GL.DepthFunc(GL.Greater);
        _fill.Begin(_flatMat);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            AddMesh(_fill, it.Mesh, it.World, it.Outline!.Color, normals: false, vertexColors: false, 0);
        }
        _fill.End();
        GL.DepthFunc(GL.Lequal);
        Rlgl.EnableDepthMask();
    }

    Mesh HullOf(in DrawItem it)
    {
        if (it.Shape != PrimitiveShape.None) return PrimitiveMeshes.Hull(it.Shape);
        if (_runtimeHulls.TryGetValue(it.Mesh, out var h) && h.version == it.Mesh.Version) return h.hull;
        var hull = PrimitiveMeshes.Welded(it.Mesh);
        _runtimeHulls[it.Mesh] = (it.Mesh.Version, hull);
        return hull;
    }

    void SweepHulls()
    {
        if (_runtimeHulls.Count > 256) _runtimeHulls.Clear();
    }

    void DrawOutlineRims()
    {
        var passes = _queue.AllPasses;
        if ((passes & (OutlinePasses.VisibleRim | OutlinePasses.HiddenRim)) == 0) return;
        var items = _queue.Outlined;
        Rlgl.DrawRenderBatchActive();
        if ((passes & OutlinePasses.VisibleRim) != 0)
        {
            Rlgl.DisableDepthMask();
            Rlgl.SetCullFace(0);  // back faces of the pushed-out hull
            _rimVisible.Begin(_outlineMat);
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly var it = ref items[i];
                if ((it.Passes & OutlinePasses.VisibleRim) != 0)
                    AddMesh(_rimVisible, HullOf(it), it.World, it.Outline!.Color, normals: true, vertexColors: false, it.Outline.Width);
            }
            _rimVisible.End();
            Rlgl.SetCullFace(1);
            Rlgl.EnableDepthMask();
        }
        if ((passes & OutlinePasses.HiddenRim) != 0)
        {
            // far depth inside the silhouettes, so the hidden rim never covers the object itself
            Rlgl.ColorMask(false, false, false, false);
            GL.DepthFunc(GL.Always);
            _mask.Begin(_farMat);
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly var it = ref items[i];
                if ((it.Passes & OutlinePasses.HiddenRim) != 0)
                    AddMesh(_mask, it.Mesh, it.World, Color.White, normals: false, vertexColors: false, 0);
            }
            _mask.End();
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableDepthMask();
            GL.DepthFunc(GL.Greater);
            Rlgl.SetCullFace(0);
            _rimHidden.Begin(_outlineMat);
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly var it = ref items[i];
                if ((it.Passes & OutlinePasses.HiddenRim) != 0)
                    AddMesh(_rimHidden, HullOf(it), it.World, it.Outline!.Color, normals: true, vertexColors: false, it.Outline.Width);
            }
            _rimHidden.End();
            Rlgl.SetCullFace(1);
            GL.DepthFunc(GL.Lequal);
            Rlgl.EnableDepthMask();
        }
    }

    // ---------------------------------------------------------------- translucent

    void DrawShadows()
    {
        var blobs = _queue.Shadows;
        if (blobs.Length == 0) return;
        _blobMat.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);
        _shadows.Begin(_blobMat);
        for (int i = 0; i < blobs.Length; i++)
        {
            ref readonly var b = ref blobs[i];
            var c = b.Centre + new Vector3(0, 0.015f, 0);
            float r = b.Radius;
            var col = new RlColor((byte)0, (byte)0, (byte)0, (byte)(MathX.Clamp01(b.Alpha) * 255));
            _shadows.Quad(c + new Vector3(-r, 0, -r), c + new Vector3(-r, 0, r), c + new Vector3(r, 0, r), c + new Vector3(r, 0, -r),
                Vector3.UnitY, col, new(0, 0), new(0, 1), new(1, 1), new(1, 0));
        }
        _shadows.End();
    }

    void DrawTransparent()
    {
        var items = _queue.Transparent;
        for (int i = 0; i < items.Length; i++) DrawSingle(items[i]);
    }

    void DrawParticles(RenderingSystem system, Vector3 right, Vector3 up)
    {
        var list = system.ParticleSystems;
        if (list.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        _dotMat.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);
        _particlesAlpha.Begin(_dotMat);
        _particlesAdd.Begin(_dotMat);
        for (int s = 0; s < list.Count; s++)
        {
            var ps = list[s];
            var batch = ps.Blend == ParticleBlend.Additive ? _particlesAdd : _particlesAlpha;
            var particles = ps.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                float half = ps.SizeOf(p) * 0.5f;
                if (half <= 0) continue;
                var col = ColorConvert.ToRaylib(ps.ColorOf(p));
                if (col.A == 0) continue;
                var r = right * half; var u = up * half;
                batch.Quad(p.Position - r - u, p.Position - r + u, p.Position + r + u, p.Position + r - u,
                    Vector3.Zero, col, new(0, 1), new(0, 0), new(1, 0), new(1, 1));
            }
        }
        _particlesAlpha.End();
        if (_particlesAdd.Count > 0)
        {
            BeginBlendMode(BlendMode.Additive);
            _particlesAdd.End();
            EndBlendMode();
        }
        else _particlesAdd.End();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawLines(RenderingSystem system, Vector3 camPos)
    {
        var lines = system.Lines;
        if (lines.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        _flatMat.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);
        _lines.Begin(_flatMat);
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            int n = line.UsedPointCount;
            if (n < 2 || line.Width <= 0) continue;
            var col = ColorConvert.ToRaylib(line.Color);
            int segments = line.Loop ? n : n - 1;
            for (int i = 0; i < segments; i++)
            {
                var a = line.WorldPoint(i);
                var b = line.WorldPoint((i + 1) % n);
                var dir = b - a;
                var side = Vector3.Cross(dir, camPos - (a + b) * 0.5f);
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side) * (line.Width * 0.5f);
                _lines.Quad(a - side, a + side, b + side, b - side, Vector3.Zero, col, default, default, default, default);
            }
        }
        _lines.End();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _meshes.Clear();
        foreach (var b in new[] { _opaque, _filledOpaque, _fill, _shadows, _particlesAlpha, _particlesAdd, _lines, _rimVisible, _mask, _rimHidden })
            b.Dispose();
        UnloadTexture(_blobTex);
        UnloadTexture(_dotTex);
        // materials share shaders and textures unloaded here, so only their map arrays are freed
        foreach (var m in new[] { _litMat, _outlineMat, _flatMat, _farMat, _blobMat, _dotMat }) MemFree(m.Maps);
        UnloadShader(_lit);
        UnloadShader(_outline);
        UnloadShader(_flat);
        UnloadShader(_farDepth);
    }
}
