/*
 * Draws a world as seen by its main camera with raylib, and measures how long that takes. Render
 * times RenderScene, which sets up camera, projection and light uniforms, has the render queue
 * sort the scene into spans, and then runs the passes over those spans. Small meshes are baked per
 * renderer and gathered in vertex batches, while larger ones are drawn from their own GPU copy.
 * The passes share GL state and the lit material, so a pass that changes culling, depth or stencil
 * state flushes what is pending first and puts the state back afterwards. DrawOutlinedBodies has
 * to run before DrawOutlineRims, because it marks the stencil and sets the flag that the rims
 * depend on.
 */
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
/// particles, lines, then outline rims.
/// The engine's left-handed world is mirrored in z for OpenGL, with triangle winding flipped.
/// Needs an open window; create it after InitWindow and dispose it before CloseWindow.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    /// <summary>
    /// The matrix form of Mirror, for meshes placed by a world matrix on the GPU; loose points go
    /// through Mirror instead. The two must agree, or single meshes and hand-built quads would end
    /// up in different places.
    /// </summary>
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>
    /// One instance is handed to every batch as well, so batches and passes count into the same
    /// totals.
    /// </summary>
    readonly RenderStats _stats = new();
    readonly RenderQueue _queue = new();
    readonly RaylibMeshUploader _uploader = new();
    readonly MeshUploadCache<RlMesh> _meshes;
    /// <summary>
    /// Welded hulls of runtime meshes, keyed by object identity. The stored version tells HullOf
    /// whether the mesh has changed since it was welded.
    /// </summary>
    readonly Dictionary<Mesh, (uint version, Mesh hull)> _runtimeHulls = new(ReferenceEqualityComparer.Instance);
    readonly Shader _lit, _outline, _flat;
    RlMaterial _litMat, _outlineMat, _flatMat, _blobMat, _dotMat, _uiMat;
    readonly Texture2D _blobTex, _dotTex;
    readonly VertexBatch _opaque, _outlinedOpaque, _transparent, _fill, _shadows, _particlesAlpha, _particlesAdd, _lines, _rims, _worldUI;
    readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFogColor, _locFogDensity, _locLit, _locVertexColorMix, _locViewport;
    /// <summary>
    /// The values last sent to the lit shader. They start at -1, which no caller passes, so the
    /// first SetLitUniforms call uploads both.
    /// </summary>
    float _curLit = -1, _curMix = -1;
    /// <summary>
    /// Counts Render calls, including those that draw nothing. It tells the mesh cache when a mesh
    /// was last asked for and paces the sweeps.
    /// </summary>
    long _frame;
    bool _disposed;

    /// <summary>
    /// Shaders come first because the materials and uniform locations are made from them.
    /// Everything created here is a GPU or native resource that Dispose has to release.
    /// </summary>
    public WorldRenderer()
    {
        _meshes = new MeshUploadCache<RlMesh>(_uploader);
        _lit = LoadShader(Shaders.LitVertex, Shaders.LitFragment);
        _outline = LoadShader(Shaders.OutlineVertex, Shaders.FlatFragment);
        _flat = LoadShader(Shaders.FlatVertex, Shaders.FlatFragment);
        _litMat = MaterialWith(_lit);
        _outlineMat = MaterialWith(_outline);
        _flatMat = MaterialWith(_flat);

        _locLightDir = GetShaderLocation(_lit, "lightDir");
        _locLightColor = GetShaderLocation(_lit, "lightColor");
        _locAmbient = GetShaderLocation(_lit, "ambient");
        _locViewPos = GetShaderLocation(_lit, "viewPos");
        _locFogColor = GetShaderLocation(_lit, "fogColor");
        _locFogDensity = GetShaderLocation(_lit, "fogDensity");
        _locLit = GetShaderLocation(_lit, "lit");
        _locVertexColorMix = GetShaderLocation(_lit, "vertexColorMix");
        _locViewport = GetShaderLocation(_outline, "viewportPx");

        // White fading from opaque at the centre to transparent at the rim, so the vertex colour
        // alone decides the tint. The CPU image can go once the texture has been uploaded.
        var blob = GenImageGradientRadial(64, 64, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _blobTex = LoadTextureFromImage(blob);
        UnloadImage(blob);
        SetTextureFilter(_blobTex, TextureFilter.Bilinear);
        // The 0.35 keeps the inner 35 percent of the radius fully opaque, about 5.6 of 16 pixels,
        // before the fade begins.
        var dot = GenImageGradientRadial(32, 32, 0.35f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _dotTex = LoadTextureFromImage(dot);
        UnloadImage(dot);
        SetTextureFilter(_dotTex, TextureFilter.Bilinear);
        _blobMat = LoadMaterialDefault();
        SetMaterialTexture(ref _blobMat, MaterialMapIndex.Albedo, _blobTex);
        _uiMat = LoadMaterialDefault();
        _dotMat = LoadMaterialDefault();
        SetMaterialTexture(ref _dotMat, MaterialMapIndex.Albedo, _dotTex);

        // The streams each kind of batch carries: normals only where lighting needs them, UVs only
        // where a texture is sampled. Rims take all of them because their hulls also pass a width
        // along with normal and colour.
        const BatchStreams lit = BatchStreams.Positions | BatchStreams.Normals | BatchStreams.Colors;
        const BatchStreams textured = BatchStreams.Positions | BatchStreams.Colors | BatchStreams.UV;
        const BatchStreams flat = BatchStreams.Positions | BatchStreams.Colors;
        _opaque = new VertexBatch(40000, _stats, lit);
        _outlinedOpaque = new VertexBatch(20000, _stats, lit);
        _transparent = new VertexBatch(20000, _stats, lit);
        _fill = new VertexBatch(20000, _stats, flat);
        _shadows = new VertexBatch(2000, _stats, textured);
        _particlesAlpha = new VertexBatch(8000, _stats, textured);
        _particlesAdd = new VertexBatch(8000, _stats, textured);
        _lines = new VertexBatch(4000, _stats, flat);
        _rims = new VertexBatch(20000, _stats, BatchStreams.All);
        _worldUI = new VertexBatch(4000, _stats, textured);
    }

    static Shader LoadShader(string vs, string fs)
    {
        var s = LoadShaderFromMemory(vs, fs);
        if (!IsShaderValid(s)) throw new InvalidOperationException("a renderer shader failed to compile (see the raylib log above)");
        return s;
    }

    /// <summary>
    /// Each call allocates its own map array, so a tint set on one material does not show up in
    /// another. Dispose frees these arrays one by one.
    /// </summary>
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

    /// <summary>
    /// Writes the time after RenderScene returns, because RenderScene starts by resetting the
    /// stats. A frame that stops early is timed too.
    /// </summary>
    public void Render(World world)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        RenderScene(world);
        _stats.RenderMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    void RenderScene(World world)
    {
        _stats.Reset();
        _frame++;
        var system = world.FindSystem<RenderingSystem>();
        var cam = system?.MainCamera;
        int w = GetRenderWidth(), h = GetRenderHeight();
        // The system learns the window size before the checks below, so it is told even when there
        // is no camera to draw with.
        system?.SetViewport(w, h);
        if (system == null || cam == null || w <= 0 || h <= 0)  // no camera yet, or a minimised window
        {
            ClearBackground(new RlColor(20, 22, 28, 255));
            return;
        }
        // Alpha is forced to 1, so a translucent background colour still clears to an opaque
        // screen.
        ClearBackground(ColorConvert.ToRaylib(cam.Background with { A = 1f }));

        var camPos = cam.Transform.Position;
        // Must be set before the outline passes, since AppendHulls compares hull faces, which are
        // in GL space, against this point.
        _eye = Mirror(camPos);
        var camRot = cam.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        // Right and up stay in engine space: DrawParticles adds them to engine positions and
        // mirrors the finished corners. Mirroring them here as well would undo the flip.
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        float fov = cam.EffectiveFieldOfView;
        var c3 = new Camera3D
        {
            Position = Mirror(camPos), Target = Mirror(camPos + forward), Up = Mirror(up),
            FovY = fov, Projection = CameraProjection.Perspective,
        };
        BeginMode3D(c3);
        // Keeps the projection valid for any clip settings: near is at least 0.001 and far at
        // least 0.1 beyond it. With both set to 0 the range becomes 0.001 to 0.101.
        float near = MathF.Max(cam.NearClip, 1e-3f), far = MathF.Max(cam.FarClip, near + 0.1f);
        // Has to follow BeginMode3D, which loads a projection with raylib's own clip distances;
        // this one replaces it with the camera's.
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(fov * MathX.Deg2Rad, w / (float)h, near, far));

        var light = system.CurrentLighting;
        // Directions and positions are mirrored because the vertices reach the shader in GL space;
        // colours and densities need no conversion.
        SetShaderValue(_lit, _locLightDir, Mirror(light.SunDirection), ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _locLightColor, ColorConvert.Rgb(light.SunColor), ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _locAmbient, ColorConvert.Rgb(light.Ambient), ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _locFogColor, ColorConvert.Rgb(light.FogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _locFogDensity, light.FogDensity, ShaderUniformDataType.Float);
        SetShaderValue(_lit, _locViewPos, Mirror(camPos), ShaderUniformDataType.Vec3);
        SetShaderValue(_outline, _locViewport, new Vector2(w, h), ShaderUniformDataType.Vec2);

        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        // The last argument is the focal length in pixels, which turns size over distance into
        // size on screen. With h = 1080 and a 60 degree field of view it is 1080 / (2 * 0.577),
        // about 935, so an object one unit tall at distance 10 covers about 94 pixels.
        _queue.Build(system, camPos, h / (2f * MathF.Tan(fov * 0.5f * MathX.Deg2Rad)));
        _stats.Items = _queue.Opaque.Length + _queue.Outlined.Length + _queue.Transparent.Length;
        Lap(0, ref t);
        DrawOpaque(_queue.Opaque, _opaque);
        GL.Flush();  // the workers rasterise the level while the characters are set up
        Lap(1, ref t);
        if ((_queue.AllPasses & OutlinePasses.HiddenFill) != 0) DrawHiddenFill();
        DrawOutlinedBodies();
        GL.Flush();
        Lap(2, ref t);

        // Draws raylib's own pending geometry before the state changes. From here to the matching
        // enable, translucent things are tested against depth but do not write it, so they cannot
        // cut holes in each other.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawShadows();
        DrawTransparent();
        DrawWorldCanvases(world);
        GL.Flush();
        Lap(3, ref t);
        DrawParticles(system, right, up);
        DrawLines(system, camPos);
        // Needed even when no rims follow: a GL clear skips the depth buffer while its mask is
        // off, so the next frame would start with this frame's depth.
        Rlgl.EnableDepthMask();
        Lap(4, ref t);

        DrawOutlineRims();
        EndMode3D();
        Lap(5, ref t);

        // Runs only on frames that got this far. If a multiple of 60 falls on a frame without a
        // camera, the sweep waits for the next multiple.
        if (_frame % 60 == 0)
        {
            _meshes.Sweep(_frame);
            SweepHulls();
        }
    }

    /// <summary>
    /// Adds the time since t to a slot and moves t to now, so consecutive calls cover the frame
    /// without gaps. Slots 0 to 5 are used, and PassMs must have room for them.
    /// </summary>
    void Lap(int pass, ref long t)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        _stats.PassMs[pass] += System.Diagnostics.Stopwatch.GetElapsedTime(t, now).TotalMilliseconds;
        t = now;
    }

    /// <summary>
    /// Converts between engine and GL space in either direction, since applying it twice gives the
    /// point back.
    /// </summary>
    static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Skips uploads of unchanged values, so these two uniforms must be set only through here or
    /// the remembered values go stale. A batch is drawn with the values in force when it is
    /// flushed, so flush before changing them.
    /// </summary>
    void SetLitUniforms(float lit, float vertexColorMix)
    {
        if (lit != _curLit) { SetShaderValue(_lit, _locLit, lit, ShaderUniformDataType.Float); _curLit = lit; }
        if (vertexColorMix != _curMix) { SetShaderValue(_lit, _locVertexColorMix, vertexColorMix, ShaderUniformDataType.Float); _curMix = vertexColorMix; }
    }

    // ---------------------------------------------------------------- opaque

    void DrawOpaque(ReadOnlySpan<DrawItem> items, VertexBatch batch)
    {
        // Walks the items up to three times: small single-sided ones, small double-sided ones,
        // then large meshes. Culling is fixed for a whole draw call, so the two small kinds cannot
        // share a flush; the depth test makes the changed order harmless.
        if (items.Length == 0) return;
        bool anyDoubleSided = false;
        BeginBatchedLit(batch);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (!Batchable(it)) continue;
            if (it.Material.DoubleSided) { anyDoubleSided = true; continue; }
            AppendBody(batch, it);
        }
        batch.Flush();
        if (anyDoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
            // A plain Begin is enough here: the tint and uniforms from BeginBatchedLit still hold,
            // because only AppendBody has run since.
            batch.Begin(_litMat);
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly var it = ref items[i];
                if (Batchable(it) && it.Material.DoubleSided) AppendBody(batch, it);
            }
            batch.Flush();
            Rlgl.EnableBackfaceCulling();
        }
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (!Batchable(it)) DrawSingle(it);
        }
    }

    void AppendBody(VertexBatch batch, in DrawItem it)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // The baked copy lives with the renderer, and Update returns true only when it had to be
        // redone. Colours go into the vertices, which lets items with different materials share
        // one draw under a white tint. The caller must have begun the batch.
        var baked = RendererCache.Of(it.Renderer).Body;
        if (baked.Update(it.Mesh, it.Renderer.Transform, it.Material.Color, it.Material.Lit, it.Material.VertexColors, bakeColors: true))
            _stats.Rebaked++;
        batch.Append(baked.PositionSpan, baked.NormalSpan, baked.ColorSpan, default, default, baked.IndexSpan);
        _stats.BatchMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>One item with its own GPU mesh: runtime meshes, and everything transparent (drawn in sorted order).</summary>
    void DrawSingle(in DrawItem it)
    {
        // Both callers send only items that fail Batchable, whether opaque or transparent.
        var gpu = _meshes.Get(it.Mesh, _frame);
        var m = it.Material;
        SetLitUniforms(m.Lit ? 1f : 0f, m.VertexColors ? 1f : 0f);
        // Overwrites the tint and uniforms that batches rely on, so a caller that goes on batching
        // must call BeginBatchedLit again.
        _litMat.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConvert.ToRaylib(m.Color);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        // With row vectors the left matrix applies first: the mesh is placed in the world, then
        // mirrored, so a point at z = 5 ends at z = -5. The transpose gives raylib the matrix
        // layout it expects.
        DrawMesh(gpu, _litMat, Matrix4x4.Transpose(it.World * MirrorZ));
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        _stats.DrawCalls++;
    }

    // ---------------------------------------------------------------- outlines

    /// <summary>The outline hull of an item in GL space, baked once per placement and shared by every outline pass.</summary>
    BakedGeometry HullOf(in DrawItem it)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Primitives take a ready-made hull by level: level 0 stays 0, level 1 uses 2, level 2
        // uses 3. Other meshes are welded once per version, and a changed version replaces the old
        // entry.
        Mesh hull;
        // small shapes get a hull one level coarser: the rim and fill are a few pixels either way
        if (it.Shape != PrimitiveShape.None) hull = PrimitiveMeshes.Hull(it.Shape, it.Lod > 0 ? it.Lod + 1 : 0);
        else if (_runtimeHulls.TryGetValue(it.Mesh, out var h) && h.version == it.Mesh.Version) hull = h.hull;
        else
        {
            hull = PrimitiveMeshes.Welded(it.Mesh);
            _runtimeHulls[it.Mesh] = (it.Mesh.Version, hull);
        }
        // Body and hull are baked separately, so an outlined object keeps both. The outline colour
        // is left out of the bake and given at append time, so changing it costs no rebake.
        var baked = RendererCache.Of(it.Renderer).Hull;
        if (baked.Update(hull, it.Renderer.Transform, Color.White, normals: true, vertexColors: false, bakeColors: false)) _stats.Rebaked++;
        _stats.BatchMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return baked;
    }

    /// <summary>
    /// The dictionary keeps its meshes alive, so above 256 entries it is emptied altogether. Meshes
    /// still in use are welded again the next time an outline needs them.
    /// </summary>
    void SweepHulls()
    {
        if (_runtimeHulls.Count > 256) _runtimeHulls.Clear();
    }

    /// <summary>Appends the hulls of the items whose passes, masked, equal the wanted ones, in their outline colours.</summary>
    void AppendHulls(VertexBatch batch, OutlinePasses mask, OutlinePasses wanted, bool withWidth)
    {
        var items = _queue.Outlined;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            // An exact match, not an overlap: with both rim bits in the mask and only VisibleRim
            // wanted, an item that has both bits is skipped.
            if ((it.Passes & mask) != wanted) continue;
            var hull = HullOf(it);
            var color = ColorConvert.ToRaylib(it.Outline!.Color);
            // Rims pass the outline width in the vector's X and hand over the eye position for the
            // facing test; the fill uses the hull as it is, in one flat colour.
            if (withWidth) batch.AppendBackFacing(hull.PositionSpan, hull.NormalSpan, color, new Vector2(it.Outline.Width, 0), hull.IndexSpan, _eye);
            else batch.Append(hull.PositionSpan, hull.NormalSpan, default, color, default, hull.IndexSpan);
        }
    }

    void DrawHiddenFill()
    {
        // tested against the scene without the filled objects, which are drawn right after
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Passes only fragments farther away than the stored depth, so the fill appears just where
        // something stands in front. The flush must come before the normal test is restored, since
        // the test applies when the batch is drawn.
        GL.DepthFunc(GL.Greater);
        _fill.Begin(_flatMat);
        AppendHulls(_fill, OutlinePasses.HiddenFill, OutlinePasses.HiddenFill, false);
        _fill.Flush();
        GL.DepthFunc(GL.Lequal);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Outlined objects, drawn after the fill and after every other opaque thing. Every fragment,
    /// hidden or not, marks the stencil: the rims are later drawn only outside these silhouettes.
    /// </summary>
    void DrawOutlinedBodies()
    {
        if (_queue.Outlined.Length == 0) return;
        // Stays false when the items have only a hidden fill, which saves the stencil work. The
        // early return above leaves it false too, as DrawOutlineRims clears it each time.
        _outlineStencil = (_queue.AllPasses & (OutlinePasses.VisibleRim | OutlinePasses.HiddenRim)) != 0;
        if (_outlineStencil)
        {
            GL.BeginStencil();
            GL.StencilMark(1);
        }
        DrawOpaque(_queue.Outlined, _outlinedOpaque);
        if (_outlineStencil) GL.PauseStencil();
    }

    /// <summary>
    /// Carries the stencil decision from DrawOutlinedBodies to DrawOutlineRims within a frame.
    /// </summary>
    bool _outlineStencil;
    Vector3 _eye;  // the camera in GL space, for the rim pass's facing test

    /// <summary>
    /// Rims are the pushed-out hulls' back faces outside every outlined silhouette. Visible-only
    /// rims keep the normal depth test, hidden-only ones pass only behind geometry, full rims
    /// ignore depth.
    /// </summary>
    void DrawOutlineRims()
    {
        if (!_outlineStencil) return;
        _outlineStencil = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        GL.ResumeStencil();
        GL.StencilNotEqual(1);
        Rlgl.SetCullFace(0);  // back faces of the hull
        // The three calls ask for different exact combinations of the rim bits, so an item is
        // drawn by at most one of them. An item with both bits goes to the last call alone.
        DrawRims(OutlinePasses.VisibleRim, GL.Lequal);
        DrawRims(OutlinePasses.HiddenRim, GL.Greater);
        DrawRims(OutlinePasses.VisibleRim | OutlinePasses.HiddenRim, GL.Always);
        Rlgl.SetCullFace(1);
        GL.EndStencil();
        // The other passes assume this depth test and do not set it themselves, so it has to be
        // restored whichever rims were drawn.
        GL.DepthFunc(GL.Lequal);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Each kind needs its own flush because the depth test differs. Checking first avoids
    /// beginning a batch for a kind that no item uses.
    /// </summary>
    void DrawRims(OutlinePasses rims, int depthFunc)
    {
        if (!AnyRims(rims)) return;
        GL.DepthFunc(depthFunc);
        _rims.Begin(_outlineMat);
        AppendHulls(_rims, OutlinePasses.VisibleRim | OutlinePasses.HiddenRim, rims, true);
        _rims.Flush();
    }

    bool AnyRims(OutlinePasses rims)
    {
        var items = _queue.Outlined;
        // Must stay the same test as the one AppendHulls makes with the rim mask, or rims would be
        // skipped or empty batches begun.
        for (int i = 0; i < items.Length; i++)
            if ((items[i].Passes & (OutlinePasses.VisibleRim | OutlinePasses.HiddenRim)) == rims) return true;
        return false;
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
            // Lifts the blob slightly, so it does not flicker against a floor at the same height.
            var c = b.Centre + new Vector3(0, 0.015f, 0);
            float r = b.Radius;
            // Black with the strength in alpha, clamped before the cast so it cannot wrap around;
            // 0.5 gives 127.
            var col = new RlColor((byte)0, (byte)0, (byte)0, (byte)(MathX.Clamp01(b.Alpha) * 255));
            var m = Mirror(c);
            // A flat square with sides of 2r. The corners run counter-clockwise seen from above in
            // GL space, which matters because back faces are culled here.
            _shadows.Quad(m + new Vector3(-r, 0, -r), m + new Vector3(-r, 0, r), m + new Vector3(r, 0, r), m + new Vector3(r, 0, -r),
                col, new(0, 0), new(0, 1), new(1, 1), new(1, 0));
        }
        _shadows.Flush();
    }

    /// <summary>In sorted order; runs of small meshes share one batch, which keeps their order within the draw.</summary>
    void DrawTransparent()
    {
        var items = _queue.Transparent;
        if (items.Length == 0) return;
        bool culling = true;
        BeginBatchedLit(_transparent);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (!Batchable(it))
            {
                // Farther items already in the batch must reach the screen before this one. The
                // batch is then begun afresh, because DrawSingle has changed the shared tint and
                // uniforms.
                _transparent.Flush();
                DrawSingle(it);
                BeginBatchedLit(_transparent);
                continue;
            }
            bool wantCulling = !it.Material.DoubleSided;
            if (wantCulling != culling)
            {
                // Pending triangles must be drawn under the culling they were added for. Small
                // items that are single, single, double and single-sided therefore make three
                // draws.
                _transparent.Flush();
                if (wantCulling) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
                culling = wantCulling;
            }
            AppendBody(_transparent, it);
        }
        _transparent.Flush();
        if (!culling) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Shared sprite textures; world-space canvases are drawn only when they are set.</summary>
    public UI.UIAssets? UIAssets { get; set; }

    readonly Vector3[] _uiCorners = new Vector3[4];
    /// <summary>
    /// Scratch arrays reused for each image, so drawing canvases allocates no corner or shape
    /// buffers per frame.
    /// </summary>
    readonly Vector2[] _uiShape = new Vector2[UI.ImageShape.MaxPoints], _uiUV = new Vector2[UI.ImageShape.MaxPoints];

    /// <summary>Images of world-space canvases (health bars) as quads placed and turned by their transforms.</summary>
    void DrawWorldCanvases(World world)
    {
        var ui = world.FindSystem<UISystem>();
        if (ui == null || UIAssets == null || ui.DrawList.Count == 0) return;
        var sprites = UIAssets.Sprites;
        var list = ui.DrawList;
        // GL texture names in use are never 0, so the first image drawn sets its texture.
        uint current = 0;
        Rlgl.DisableBackfaceCulling();
        _uiMat.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);
        _worldUI.Begin(_uiMat);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not UIImage img || img.Canvas is not { IsWorldSpace: true } || img.Rect == null) continue;
            var color = img.DrawColor;
            if (color.A <= 0f) continue;
            img.Rect.GetWorldCorners(_uiCorners);
            bool sliced = img.FillMethod == UIFillMethod.None && UI.ImageShape.IsSliced(img.Sprite);
            // Slicing needs the real width and height, taken from the edge lengths, to size its
            // borders. Both calls fill _uiShape with triangle points and return how many; 0 means
            // there is nothing to draw.
            int n = sliced ? UI.ImageShape.Sliced(Vector3.Distance(_uiCorners[1], _uiCorners[2]), Vector3.Distance(_uiCorners[1], _uiCorners[0]), _uiShape, _uiUV)
                : UI.ImageShape.Build(img.FillMethod, img.FillAmount, img.FillOrigin, img.FillClockwise, _uiShape);
            if (n == 0) continue;
            // Unsliced shapes serve as their own texture coordinates, since points and UVs both
            // run from 0 to 1 from the top left.
            var uv = sliced ? _uiUV : _uiShape;
            var tex = sprites.For(img.Sprite);
            if (tex.Id != current)
            {
                // Images collected so far belong to the previous texture, so they are drawn before
                // the swap. This also keeps the list order, which decides what lies on top while
                // depth writes are off.
                _worldUI.Flush();
                _uiMat.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
                current = tex.Id;
            }
            Vector3 tl = Mirror(_uiCorners[1]), tr = Mirror(_uiCorners[2]), bl = Mirror(_uiCorners[0]);
            var c = ColorConvert.ToRaylib(color);
            // Each point is a fraction across (X) and down (Y) the rectangle, so (0.5, 1) lands in
            // the middle of the bottom edge. Three corners are enough to place it, whatever the
            // canvas's rotation.
            for (int k = 0; k + 2 < n; k += 3)
            {
                Vector2 a = _uiShape[k], b = _uiShape[k + 1], d = _uiShape[k + 2];
                _worldUI.Triangle(tl + (tr - tl) * a.X + (bl - tl) * a.Y, tl + (tr - tl) * b.X + (bl - tl) * b.Y,
                    tl + (tr - tl) * d.X + (bl - tl) * d.Y, c, uv[k], uv[k + 1], uv[k + 2]);
            }
        }
        _worldUI.Flush();
        Rlgl.EnableBackfaceCulling();
    }

    void BeginBatchedLit(VertexBatch batch)
    {
        SetLitUniforms(1f, 1f);  // the batch bakes colours and marks unlit vertices by a zero normal
        _litMat.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);
        batch.Begin(_litMat);
    }

    /// <summary>Small meshes go through the batches; big runtime meshes keep their own GPU copy, updated by version.</summary>
    static bool Batchable(in DrawItem it) => it.Mesh.VertexCount <= BatchableVertices;

    /// <summary>
    /// The limit is inclusive: a mesh of 4096 vertices is batched, one of 4097 gets its own GPU
    /// copy.
    /// </summary>
    const int BatchableVertices = 4096;

    void DrawParticles(RenderingSystem system, Vector3 right, Vector3 up)
    {
        var list = system.ParticleSystems;
        if (list.Count == 0) return;
        Rlgl.DisableBackfaceCulling();  // quads here are turned to the camera; winding does not matter
        _dotMat.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);
        _particlesAlpha.Begin(_dotMat);
        _particlesAdd.Begin(_dotMat);
        for (int s = 0; s < list.Count; s++)
        {
            var ps = list[s];
            // One walk fills both batches. Alpha particles are all drawn before additive ones,
            // whatever the order of the systems in the list.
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
                // The quad is spanned in engine space and mirrored corner by corner. Lower corners
                // get v = 1, because v = 0 is the top of the image.
                batch.Quad(Mirror(p.Position - r - u), Mirror(p.Position - r + u), Mirror(p.Position + r + u), Mirror(p.Position + r - u),
                    col, new(0, 1), new(0, 0), new(1, 0), new(1, 1));
            }
        }
        _particlesAlpha.Flush();
        if (_particlesAdd.Count > 0)
        {
            BeginBlendMode(BlendMode.Additive);
            _particlesAdd.Flush();
            EndBlendMode();
        }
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
            // Four points make three segments, or four when looped; the modulo below then joins
            // point 3 back to point 0.
            int segments = line.Loop ? n : n - 1;
            for (int i = 0; i < segments; i++)
            {
                var a = line.WorldPoint(i);
                var b = line.WorldPoint((i + 1) % n);
                var dir = b - a;
                // Perpendicular both to the segment and to the view towards its middle, so the
                // ribbon turns its flat side to the camera.
                var side = Vector3.Cross(dir, camPos - (a + b) * 0.5f);
                // The cross product vanishes when the two points coincide or the segment points
                // straight at the camera, and normalising it would give NaN corners.
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side) * (line.Width * 0.5f);
                _lines.Quad(Mirror(a - side), Mirror(a + side), Mirror(b + side), Mirror(b - side), col, default, default, default, default);
            }
        }
        _lines.Flush();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        // Makes a second call harmless; without it the same native memory would be freed twice.
        if (_disposed) return;
        _disposed = true;
        _meshes.Clear();
        foreach (var b in new[] { _opaque, _outlinedOpaque, _transparent, _fill, _shadows, _particlesAlpha, _particlesAdd, _lines, _rims, _worldUI })
            b.Dispose();
        UnloadTexture(_blobTex);
        UnloadTexture(_dotTex);
        // materials share shaders and textures unloaded here, so only their map arrays are freed
        foreach (var m in new[] { _litMat, _outlineMat, _flatMat, _blobMat, _dotMat, _uiMat }) MemFree(m.Maps);
        UnloadShader(_lit);
        UnloadShader(_outline);
        UnloadShader(_flat);
    }
}
