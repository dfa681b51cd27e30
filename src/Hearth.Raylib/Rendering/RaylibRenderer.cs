using Hearth.Mathematics;
using System.Numerics;
using Hearth.Particles;
using Hearth.Rendering;
using Raylib_cs;
using HColor = Hearth.Mathematics.Color;
using HMaterial = Hearth.Rendering.Material;
using HMesh = Hearth.Rendering.Mesh;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Hearth.Raylib.Rendering;

/// <summary>
/// Draws a world's <see cref="RenderScene"/> through Raylib with the lit shader: opaque meshes
/// grouped by mesh and by how their materials shade (instanced when a group repeats, each instance
/// with its material's colour, so tinted copies of a mesh share a call), blob shadows, particles,
/// then see-through meshes back to front without depth writes. Meshes are uploaded once and cached.
/// Opaque groups go out near to far by how far back their nearest copy reaches, so the ground, which
/// reaches furthest, comes last and the depth test turns away its pixels under everything standing
/// on it before they are shaded.
/// Needs an open window; create it after InitWindow and dispose it before CloseWindow.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private readonly Dictionary<HMesh, (RMesh Gpu, int Version)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GroupKey, Group> _groups = new();
    private readonly List<Group> _frameGroups = new();
    private readonly List<Group> _opaqueNearFirst = new();
    private static readonly Comparison<Group> NearFirst = static (a, b) => a.Reach.CompareTo(b.Reach);
    private readonly List<Translucent> _translucent = new();
    private readonly Dictionary<int, HMaterial> _shadowMaterials = new();
    private readonly Dictionary<HColor, HMaterial> _particleMaterials = new();
    // One pair per shader variant (spot lights and fog compiled in or out); each frame picks one.
    private readonly ShaderSlot[] _litVariants = new ShaderSlot[LitShaders.VariantCount];
    private readonly ShaderSlot[] _instancedVariants = new ShaderSlot[LitShaders.VariantCount];
    private ShaderSlot _lit;
    private ShaderSlot _instanced;
    // The yardstick's pair: the same draws with no light at all.
    private readonly ShaderSlot _plain;
    private readonly ShaderSlot _plainInstanced;
    private readonly Texture2D _white;
    private readonly HMesh _shadowDisc = ShadowDisc();
    private readonly HMesh _particleCube = MeshBuilder.Box(Vector3.One);
    private readonly Vector3[] _spotPos = new Vector3[LitShaders.MaxSpots];
    private readonly Vector3[] _spotDir = new Vector3[LitShaders.MaxSpots];
    private readonly Vector3[] _spotColor = new Vector3[LitShaders.MaxSpots];
    private readonly Vector4[] _spotParams = new Vector4[LitShaders.MaxSpots];
    private readonly InstanceBuffer _instances = new();
    private readonly FrameClear _clear = new();
    private readonly RasterHandOff _handOff = new();
    private int _frame;
    private int _spotCount;
    private bool _disposed;

    // Small shadows are drawn with fewer facets: round enough at a few dozen pixels, and a zoomed-out
    // view has many of them.
    private static HMesh ShadowDisc()
    {
        // The chain goes from 24 segments to 16 to 12, with 96 and 40 pixels as the sizes where it
        // steps down.
        var disc = MeshBuilder.SoftDisc(1f, 0.45f, 24, HColor.White);
        var smaller = MeshBuilder.SoftDisc(1f, 0.45f, 16, HColor.White);
        smaller.SetLowDetail(MeshBuilder.SoftDisc(1f, 0.45f, 12, HColor.White), 40f);
        disc.SetLowDetail(smaller, 96f);
        return disc;
    }

    public RaylibRenderer()
    {
        for (var v = 0; v < LitShaders.VariantCount; v++)
        {
            var fragment = LitShaders.FragmentFor(v);
            _litVariants[v] = new ShaderSlot(RL.LoadShaderFromMemory(LitShaders.VertexFor(v, instanced: false), fragment));
            var instanced = new ShaderSlot(RL.LoadShaderFromMemory(LitShaders.VertexFor(v, instanced: true), fragment));
            _instancedVariants[v] = instanced;
        }
        _lit = _litVariants[0];
        _instanced = _instancedVariants[0];
        _plain = new ShaderSlot(RL.LoadShaderFromMemory(LitShaders.PlainVertex, LitShaders.PlainFragment));
        _plainInstanced = new ShaderSlot(RL.LoadShaderFromMemory(LitShaders.PlainVertexInstanced, LitShaders.PlainFragment));
        _white = _lit.Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        Preload(_shadowDisc);
        for (var m = _shadowDisc.LowDetail; m != null; m = m.LowDetail) Preload(m);
        Preload(_particleCube);
    }

    /// <summary>Textures that materials name by <see cref="HMaterial.TextureId"/>.</summary>
    public Dictionary<string, Texture2D> Textures { get; } = new();

    /// <summary>Groups that repeat at least this often are drawn in one instanced call.</summary>
    public int InstancingThreshold { get; set; } = 2;

    /// <summary>Draw calls issued by the last frame (instanced groups count once).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Items drawn by the last frame (meshes, shadows and particles).</summary>
    public int DrawnItems { get; private set; }

    /// <summary>Triangles submitted by the last frame.</summary>
    public long Triangles { get; private set; }

    /// <summary>
    /// Meshes stay counted until Forget or Dispose; retiring idle groups does not touch this cache.
    /// </summary>
    public int CachedMeshCount => _meshes.Count;

    /// <summary>
    /// The renderer owns the result and unloads it in Dispose. Loading again under the same id
    /// unloads the earlier texture, so copies of that handle must not be used afterwards.
    /// </summary>
    public Texture2D LoadTexture(string id, string path)
    {
        var texture = RL.LoadTexture(path);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        if (Textures.TryGetValue(id, out var old)) RL.UnloadTexture(old);
        Textures[id] = texture;
        return texture;
    }

    /// <summary>Uploads a mesh now (start-up) rather than on its first draw.</summary>
    public void Preload(HMesh mesh) => Gpu(mesh);

    /// <summary>Milliseconds a frame may spend uploading meshes queued in the world's <see cref="RenderPreload"/>.</summary>
    public double PreloadBudgetMs { get; set; } = 8;

    /// <summary>Uploads queued meshes until the queue is empty or the frame's budget is spent.</summary>
    private void DrainPreload(World world)
    {
        var preload = world.Services.Get<RenderPreload>();
        // A world without the preload service, or with an empty queue, costs nothing more than
        // this check.
        if (preload == null || preload.Pending == 0) return;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (preload.TryTake(out var mesh))
        {
            Gpu(mesh);
            // Checked after the upload, so at least one mesh goes through even with a zero budget,
            // and a frame can overrun. With a budget of 8 ms and uploads of 5 ms, two are done and
            // 10 ms spent.
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= PreloadBudgetMs) break;
        }
    }

    /// <summary>Frees a mesh's GPU copy (procedural meshes that are thrown away).</summary>
    public void Forget(HMesh mesh)
    {
        // Does nothing for a mesh that was never uploaded. Drawing a forgotten mesh again simply
        // uploads it again through Gpu.
        if (_meshes.Remove(mesh, out var entry)) RL.UnloadMesh(entry.Gpu);
    }

    /// <summary>Clears the frame and draws the world's 3D scene through its main camera.</summary>
    public void Draw(World world, int width, int height)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        DrainPreload(world);
        var settings = RenderSettings.Of(world);
        var scene = RenderScene.Of(world);
        _clear.All(settings.ClearColor.ToRaylib());
        DrawCalls = 0;
        DrawnItems = 0;
        Triangles = 0;
        _handOff.StartFrame();
        var camera = scene.MainCamera;
        if (camera == null || width <= 0 || height <= 0) return;

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix((float)width / height);
        var cameraPos = camera.Transform.Position;
        var cameraForward = camera.Transform.Forward;
        _spotCount = CollectSpots(scene);
        var variant = (_spotCount > 0 ? LitShaders.Spots : 0) | (settings.FogEnabled ? LitShaders.Fog : 0)
            | (Textures.Count > 0 ? LitShaders.Textured : 0);
        _lit = _litVariants[variant];
        _instanced = _instancedVariants[variant];
        SetFrameUniforms(_lit, settings, scene, cameraPos, cameraForward);
        SetFrameUniforms(_instanced, settings, scene, cameraPos, cameraForward);

        _frustum = new SideFrustum(view * projection);
        (_camera, _height, _cameraPos, _cameraForward) = (camera, height, cameraPos, cameraForward);
        Collect(scene, settings);

        (_view, _projection) = (view, projection);
        Submit();

        if (++_frame % 600 == 0) DropIdleGroups();
    }

    /// <summary>
    /// Draws the last frame again as it was submitted (the same meshes, instances and camera) with
    /// the plainest shader, and nothing else: the renderer's own cost for that frame, the yardstick
    /// for what the game's lighting and its own work add.
    /// </summary>
    public void DrawReplay(World world)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _clear.All(RenderSettings.Of(world).ClearColor.ToRaylib());
        DrawCalls = 0;
        DrawnItems = 0;
        Triangles = 0;
        _handOff.StartFrame();
        if (_frameGroups.Count == 0 && _translucent.Count == 0) return;
        var (lit, instanced) = (_lit, _instanced);
        (_lit, _instanced) = (_plain, _plainInstanced);
        try { Submit(); }
        finally { (_lit, _instanced) = (lit, instanced); }
    }

    private Matrix4x4 _view, _projection;

    /// <summary>The collected frame through the current shaders: opaque groups, then see-through ones far to near.</summary>
    private void Submit()
    {
        Begin3D(_view, _projection);
        foreach (var g in _opaqueNearFirst) DrawGroup(g);

        // Shadows and particles with see-through colour, then see-through meshes far to near.
        Rlgl.DisableDepthMask();
        foreach (var g in _frameGroups)
            if (g.Translucent) DrawGroup(g);
        _translucent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var t in _translucent) DrawOne(t.Mesh, t.Material, t.World);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        RL.EndMode3D();
    }

    /// <summary>
    /// Valid for the current frame only; Draw replaces it before Collect tests against it.
    /// </summary>
    private SideFrustum _frustum;
    // The frame's camera, for sizes on screen (levels of detail).
    private Camera? _camera;
    private int _height;
    private Vector3 _cameraPos, _cameraForward;

    /// <summary>
    /// Whether the mesh's bounding sphere (a little padded, for its shadow) reaches into the view, and
    /// how far along the view the sphere's far side lies.
    /// </summary>
    private bool IsInView(HMesh mesh, in Matrix4x4 world, Vector3 scale, out float reach)
    {
        var b = mesh.Bounds;
        var centre = Vector3.Transform(b.Center, world);
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        var radius = b.Extents.Length() * s * 1.3f + 0.1f;
        reach = Vector3.Dot(centre - _cameraPos, _cameraForward) + radius;
        return _frustum.Touches(centre, radius);
    }

    /// <summary>The four side planes of a view (near and far are left to the depth test).</summary>
    private readonly struct SideFrustum
    {
        private readonly Vector4 _left, _right, _bottom, _top;

        public SideFrustum(Matrix4x4 m)
        {
            // Row vectors: clip = v * M, so the planes come from M's columns.
            var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            // A point is inside on the left when clip x >= -w, that is when its product with c4 +
            // c1 is not negative. The other three planes follow the same pattern, so all normals
            // point inwards.
            _left = Normalise(c4 + c1);
            _right = Normalise(c4 - c1);
            _bottom = Normalise(c4 + c2);
            _top = Normalise(c4 - c2);
        }

        /// <summary>
        /// A sphere is rejected once it lies wholly behind one plane. Near a corner it may pass
        /// while out of view, which costs a draw but never drops a visible mesh.
        /// </summary>
        public bool Touches(Vector3 p, float radius) =>
            Distance(_left, p) >= -radius && Distance(_right, p) >= -radius &&
            Distance(_bottom, p) >= -radius && Distance(_top, p) >= -radius;

        private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

        private static Vector4 Normalise(Vector4 plane)
        {
            // Scales by the normal's length alone, so Distance comes out in world units and can be
            // compared with a radius. A plane with almost no normal is left as it is to avoid
            // dividing by zero.
            var n = MathF.Sqrt(plane.X * plane.X + plane.Y * plane.Y + plane.Z * plane.Z);
            return n > 1e-12f ? plane / n : plane;
        }
    }

    /// <summary>Pixels the mesh's bounding sphere spans on screen (its diameter), for picking a level of detail.</summary>
    private float ScreenSize(HMesh mesh, in Matrix4x4 world, Vector3 scale) =>
        LevelOfDetail.ScreenSize(mesh, world, scale, _camera!, _cameraPos, _cameraForward, _height);

    /// <summary>
    /// Measures depth along the view direction, not straight-line distance. Needs _camera, which
    /// Draw sets before Collect.
    /// </summary>
    private float PixelsPerUnitAt(Vector3 point) => _camera!.PixelsPerUnit(Vector3.Dot(point - _cameraPos, _cameraForward), _height);

    private void Collect(RenderScene scene, RenderSettings settings)
    {
        var (cameraPos, cameraForward) = (_cameraPos, _cameraForward);
        foreach (var g in _frameGroups) g.Count = 0;
        _frameGroups.Clear();
        _opaqueNearFirst.Clear();
        _translucent.Clear();

        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || r.Mesh == null || r.Material == null) continue;
            var world = r.Transform.LocalToWorld;
            var lossy = r.Transform.LossyScale;
            if (!IsInView(r.Mesh, world, lossy, out var reach)) continue;
            var mesh = r.Mesh.LowDetail == null ? r.Mesh : r.Mesh.ForScreenSize(ScreenSize(r.Mesh, world, lossy));
            if (r.Material.Transparent)
            {
                var depth = Vector3.Dot(world.Translation - cameraPos, cameraForward);
                _translucent.Add(new Translucent(mesh, r.Material, world, depth));
            }
            else
            {
                Add(mesh, r.Material, world, translucent: false, reach);
            }
            if (r.CastBlobShadow)
            {
                var b = r.Mesh.Bounds;
                var scale = r.Transform.LossyScale;
                var footprint = new Vector2(b.Size.X * MathF.Abs(scale.X), b.Size.Z * MathF.Abs(scale.Z));
                var radius = 0.5f * footprint.Length();
                var centre = Vector3.Transform(new Vector3(b.Center.X, b.Min.Y, b.Center.Z), world);
                // A little wider than the footprint so it shows around the base.
                AddShadow(new Vector3(centre.X, 0.02f, centre.Z), radius * 1.25f, settings.BlobShadowOpacity);
            }
        }

        var shadows = scene.BlobShadows;
        for (var i = 0; i < shadows.Count; i++)
        {
            var (c, radius, opacity) = shadows[i].Resolve();
            AddShadow(c, radius, opacity);
        }

        var bursts = scene.ParticleBursts;
        for (var i = 0; i < bursts.Count; i++)
        {
            var burst = bursts[i];
            if (burst.AliveCount == 0) continue;
            var material = ParticleMaterial(burst.Color);
            foreach (ref readonly var p in burst.Alive)
            {
                var size = burst.Size * (1f - p.Progress * p.Progress);
                if (size <= 0) continue;
                var spin = Matrix4x4.CreateFromYawPitchRoll(p.Age * 6f, p.Age * 4f, 0f);
                var reach = Vector3.Dot(p.Position - cameraPos, cameraForward) + size;
                Add(_particleCube, material, Matrix4x4.CreateScale(size) * spin * Matrix4x4.CreateTranslation(p.Position), material.Transparent, reach);
            }
        }

        _opaqueNearFirst.Clear();
        foreach (var g in _frameGroups)
            if (!g.Translucent) _opaqueNearFirst.Add(g);
        _opaqueNearFirst.Sort(NearFirst);
    }

    private void AddShadow(Vector3 centre, float radius, float opacity)
    {
        // A shadow with no size or no opacity would show nothing, so it takes no place in a group.
        if (radius <= 0 || opacity <= 0) return;
        // Opacity 0.456 becomes key 46 and is drawn at 0.46. Keys run from 0 to 100, which caps
        // the cache at 101 materials.
        var key = (int)MathF.Round(Math.Clamp(opacity, 0f, 1f) * 100f);
        if (!_shadowMaterials.TryGetValue(key, out var material))
        {
            material = new HMaterial(new HColor(0.18f, 0.14f, 0.22f, key / 100f), transparent: true) { Unlit = true, Name = "blob shadow" };
            _shadowMaterials[key] = material;
        }
        // The disc has radius 1 before scaling, so its width on screen is twice the radius times
        // pixels per unit: radius 0.5 at 60 pixels per unit asks for 60.
        var disc = _shadowDisc.ForScreenSize(2f * radius * PixelsPerUnitAt(centre));
        // Scales X and Z only, as the disc lies flat.
        Add(disc, material, Matrix4x4.CreateScale(radius, 1f, radius) * Matrix4x4.CreateTranslation(centre), translucent: true);
    }

    /// <summary>
    /// Returns the same instance for equal colours. Groups compare materials by reference, so
    /// bursts of one colour share a group and can be instanced together.
    /// </summary>
    private HMaterial ParticleMaterial(HColor color)
    {
        if (!_particleMaterials.TryGetValue(color, out var material))
        {
            material = new HMaterial(color, transparent: color.A < 1f) { Name = "particles" };
            _particleMaterials[color] = material;
        }
        return material;
    }

    /// <param name="reach">How far along the view the copy's far side lies (opaque copies are drawn nearest reach first).</param>
    private void Add(HMesh mesh, HMaterial material, in Matrix4x4 world, bool translucent, float reach = 0f)
    {
        var key = new GroupKey(mesh, new Look(translucent, material.Unlit, material.TextureId));
        if (!_groups.TryGetValue(key, out var group))
        {
            group = _spareGroups.Count > 0 ? _spareGroups.Pop() : new Group();
            group.Use(key);
            _groups[key] = group;
        }
        if (group.Count == 0)
        {
            _frameGroups.Add(group);
            group.Reach = reach;
        }
        else if (reach < group.Reach) group.Reach = reach;
        group.Append(world, material.Color.ToRaylib());
        group.IdleFrames = 0;
    }

    /// <summary>
    /// Triangles submitted between two hand-overs to the rasteriser (see <see cref="RasterHandOff"/>);
    /// 0, the default, hands the whole frame over at the swap.
    /// </summary>
    public int HandOffEveryTriangles
    {
        get => _handOff.EveryTriangles;
        set => _handOff.EveryTriangles = Math.Max(0, value);
    }

    /// <summary>What the host hands off at on a software renderer: every size from 8,000 to 25,000 paid alike on llvmpipe.</summary>
    public const int SoftwareHandOffTriangles = 15_000;

    private void DrawGroup(Group g)
    {
        _handOff.Offer(Triangles);
        if (g.Count < InstancingThreshold)
        {
            for (var i = 0; i < g.Count; i++) DrawOne(g.Mesh, g.Look, g.Colors[i], g.Items[i]);
            return;
        }
        var gpu = Gpu(g.Mesh);
        Prepare(_instanced, g.Look, Raylib_cs.Color.White);
        _instances.Draw(gpu, _instanced.Material, _instanced.InstanceTransform, _instanced.InstanceColor, _view * _projection, g.Items, g.Colors, g.Count);
        DrawCalls++;
        DrawnItems += g.Count;
        Triangles += (long)g.Mesh.TriangleCount * g.Count;
    }

    private void DrawOne(HMesh mesh, HMaterial material, in Matrix4x4 world) =>
        DrawOne(mesh, new Look(material.Transparent, material.Unlit, material.TextureId), material.Color.ToRaylib(), world);

    private void DrawOne(HMesh mesh, Look look, Raylib_cs.Color color, in Matrix4x4 world)
    {
        var gpu = Gpu(mesh);
        Prepare(_lit, look, color);
        RL.DrawMesh(gpu, _lit.Material, world.ToRaylib());
        DrawCalls++;
        DrawnItems++;
        Triangles += mesh.TriangleCount;
    }

    private void Prepare(ShaderSlot slot, Look look, Raylib_cs.Color color)
    {
        var map = &slot.Material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = color;
        map->Texture = look.TextureId != null && Textures.TryGetValue(look.TextureId, out var t) ? t : _white;
        var unlit = look.Unlit ? 1 : 0;
        if (unlit != slot.LastUnlit)
        {
            RL.SetShaderValue(slot.Material.Shader, slot.Unlit, unlit, ShaderUniformDataType.Int);
            slot.LastUnlit = unlit;
        }
        if (look.Transparent) Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Sends the values that hold for the whole frame; what differs per material is left to
    /// Prepare.
    /// </summary>
    private void SetFrameUniforms(ShaderSlot slot, RenderSettings settings, RenderScene scene, Vector3 cameraPos, Vector3 cameraForward)
    {
        var s = slot.Material.Shader;
        RL.SetShaderValue(s, slot.AmbientSky, settings.AmbientSkyColor.Rgb(), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, slot.AmbientGround, settings.AmbientGroundColor.Rgb(), ShaderUniformDataType.Vec3);
        var sun = scene.Sun;
        // Without a sun the colour is black, so the downward direction is only a valid filler.
        var sunDir = sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        var sunColor = sun != null ? sun.Color.Rgb() * sun.Intensity : Vector3.Zero;
        RL.SetShaderValue(s, slot.SunDirection, sunDir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, slot.SunColor, sunColor, ShaderUniformDataType.Vec3);

        var n = _spotCount;
        // With no spots the chosen variant has them compiled out, so there is nothing to send.
        // Otherwise only the first n entries go, as those beyond may be left from earlier frames.
        if (n > 0)
        {
            RL.SetShaderValue(s, slot.SpotCount, n, ShaderUniformDataType.Int);
            RL.SetShaderValueV(s, slot.SpotPosition, _spotPos, ShaderUniformDataType.Vec3, n);
            RL.SetShaderValueV(s, slot.SpotDirection, _spotDir, ShaderUniformDataType.Vec3, n);
            RL.SetShaderValueV(s, slot.SpotColor, _spotColor, ShaderUniformDataType.Vec3, n);
            RL.SetShaderValueV(s, slot.SpotParams, _spotParams, ShaderUniformDataType.Vec4, n);
        }
        // Leaves early when fog is off, so uniforms unrelated to fog must be set above this line.
        if (!settings.FogEnabled) return;
        RL.SetShaderValue(s, slot.ViewPosition, cameraPos, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, slot.ViewForward, cameraForward, ShaderUniformDataType.Vec3);
        var fog = settings.FogColor;
        RL.SetShaderValue(s, slot.FogColor, new Vector4(fog.R, fog.G, fog.B, 1f), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(s, slot.FogRange, new Vector2(settings.FogStart, settings.FogEnd), ShaderUniformDataType.Vec2);
    }

    /// <summary>Fills the spot-light arrays with the lights that add anything (lit, not black); returns how many.</summary>
    private int CollectSpots(RenderScene scene)
    {
        var spots = scene.SpotLights;
        var n = 0;
        // When there are more lights than slots, the first usable ones in scene order win,
        // whatever their distance.
        for (var i = 0; i < spots.Count && n < LitShaders.MaxSpots; i++)
        {
            var l = spots[i];
            var color = l.Color.Rgb() * l.Intensity;
            // Skipped lights do not advance n, so the filled entries stay packed from index 0.
            if (l.Intensity <= 0f || color == Vector3.Zero || l.Range <= 0f) continue;
            _spotPos[n] = l.Position;
            _spotDir[n] = Vector3.Normalize(l.Direction);
            _spotColor[n] = color;
            // An angle of 60 gives a half angle of 30 degrees: outer cosine 0.866, and inner
            // cosine 0.914 at 24 degrees. The clamp keeps the half angle below 90, so the cosine
            // stays above zero.
            var half = Math.Clamp(l.Angle, 1f, 179f) * 0.5f * MathF.PI / 180f;
            // The outer edge is the cone's angle; the light is full from 80% of it inwards.
            _spotParams[n] = new Vector4(MathF.Max(l.Range, 0.01f), MathF.Cos(half), MathF.Cos(half * 0.8f), 0f);
            n++;
        }
        return n;
    }

    /// <summary>Like BeginMode3D, but with the camera's own matrices so the window matches the headless maths.</summary>
    private static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        // Flushes earlier batched drawing first, or it would be drawn with the new matrices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saved here so that EndMode3D can restore it; the two calls must stay paired.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // System.Numerics' row-vector layout is exactly OpenGL's column-major float order.
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        // EndMode3D switches this off again, so it is turned on for each 3D pass.
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// The one way to a mesh's GPU copy. A copy uploaded at version 3 is reused while the mesh is
    /// at 3; once it reads 4, the old copy is unloaded and a new one made.
    /// </summary>
    private RMesh Gpu(HMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version) return entry.Gpu;
            RL.UnloadMesh(entry.Gpu);
        }
        var gpu = Upload(mesh);
        _meshes[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    private static RMesh Upload(HMesh mesh)
    {
        // Indices run from 0 to 65535, so 65536 vertices is the most that fits. The narrowing cast
        // further down relies on this check.
        if (mesh.VertexCount > ushort.MaxValue + 1) throw new InvalidOperationException($"{mesh} has more vertices than Raylib's 16-bit indices allow.");
        var gpu = new RMesh(mesh.VertexCount, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocColors();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        // These are views over the buffers allocated above, so filling them fills the mesh itself.
        var v = gpu.VerticesAs<Vector3>();
        var nrm = gpu.NormalsAs<Vector3>();
        var col = gpu.ColorsAs<Raylib_cs.Color>();
        var uv = gpu.TexCoordsAs<Vector2>();
        var idx = gpu.IndicesAs<ushort>();
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            v[i] = mesh.Positions[i];
            nrm[i] = mesh.Normals[i];
            // Every mesh carries colours so the shader never reads an unset attribute.
            col[i] = mesh.Colors?[i].ToRaylib() ?? new Raylib_cs.Color(255, 255, 255, 255);
            uv[i] = mesh.Uvs?[i] ?? Vector2.Zero;
        }
        for (var i = 0; i < mesh.Indices.Length; i++) idx[i] = (ushort)mesh.Indices[i];
        // False asks for static buffers: changed geometry goes through a fresh upload instead of
        // an update in place.
        RL.UploadMesh(ref gpu, false);
        return gpu;
    }

    // Groups of things gone from view for a while are let go, so meshes and materials nobody draws any
    // more are not held; their buffers wait in the spares for the next pair that shows up.
    private readonly List<GroupKey> _idle = new();
    /// <summary>
    /// Released groups hold no mesh or material, just their matrix buffer.
    /// </summary>
    private readonly Stack<Group> _spareGroups = new();

    private void DropIdleGroups()
    {
        // IdleFrames counts sweeps, not frames. A group goes when two sweeps in a row find it
        // empty, because Add sets the count back to 0. Such a group is not in _frameGroups, so
        // nothing drawn is retired.
        foreach (var (key, g) in _groups)
            if (g.Count == 0 && ++g.IdleFrames > 1) _idle.Add(key);
        foreach (var k in _idle)
        {
            if (!_groups.Remove(k, out var g)) continue;
            g.Release();
            _spareGroups.Push(g);
        }
        _idle.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var (gpu, _) in _meshes.Values) RL.UnloadMesh(gpu);
        _meshes.Clear();
        foreach (var t in Textures.Values) RL.UnloadTexture(t);
        Textures.Clear();
        foreach (var slot in _litVariants) slot.Unload(_white);
        foreach (var slot in _instancedVariants) slot.Unload(_white);
        _plain.Unload(_white);
        _plainInstanced.Unload(_white);
        _instances.Dispose();
    }

    /// <summary>What a material sets besides its colour: draws that agree on it can share one call.</summary>
    private readonly record struct Look(bool Transparent, bool Unlit, string? TextureId);

    private readonly record struct GroupKey(HMesh Mesh, Look Look)
    {
        public bool Equals(GroupKey other) => ReferenceEquals(Mesh, other.Mesh) && Look == other.Look;
        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Mesh), Look);
    }

    private sealed class Group
    {
        public HMesh Mesh = null!;
        public Look Look;
        public Matrix4x4[] Items = new Matrix4x4[8];
        public Raylib_cs.Color[] Colors = new Raylib_cs.Color[8];
        public int Count;
        public int IdleFrames;
        // How far along the view the group's nearest copy reaches back: its place in the near-to-far order.
        public float Reach;

        public bool Translucent => Look.Transparent;

        public void Use(GroupKey key)
        {
            Mesh = key.Mesh;
            Look = key.Look;
            Count = 0;
            IdleFrames = 0;
        }

        public void Append(in Matrix4x4 world, Raylib_cs.Color color)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
                Array.Resize(ref Colors, Items.Length);
            }
            Items[Count] = world;
            Colors[Count++] = color;
        }

        public void Release()
        {
            Mesh = null!;
            Look = default;
        }
    }

    private readonly record struct Translucent(HMesh Mesh, HMaterial Material, Matrix4x4 World, float Depth);

    private sealed class ShaderSlot
    {
        public RMaterial Material;
        public readonly int InstanceTransform, InstanceColor, Unlit, AmbientSky, AmbientGround, SunDirection, SunColor, SpotCount, SpotPosition, SpotDirection, SpotColor, SpotParams, ViewPosition, ViewForward, FogColor, FogRange;
        /// <summary>
        /// Starts at -1, which matches neither 0 nor 1, so the first Prepare always sends the
        /// value.
        /// </summary>
        public int LastUnlit = -1;

        public ShaderSlot(Shader shader)
        {
            if (!RL.IsShaderValid(shader)) throw new InvalidOperationException("The lit shader did not compile; see the log above.");
            Material = RL.LoadMaterialDefault();
            Material.Shader = shader;
            InstanceTransform = RL.GetShaderLocationAttrib(shader, "instanceTransform");
            InstanceColor = RL.GetShaderLocationAttrib(shader, "instanceColor");
            Unlit = RL.GetShaderLocation(shader, "unlit");
            AmbientSky = RL.GetShaderLocation(shader, "ambientSky");
            AmbientGround = RL.GetShaderLocation(shader, "ambientGround");
            SunDirection = RL.GetShaderLocation(shader, "sunDirection");
            SunColor = RL.GetShaderLocation(shader, "sunColor");
            SpotCount = RL.GetShaderLocation(shader, "spotCount");
            SpotPosition = RL.GetShaderLocation(shader, "spotPosition");
            SpotDirection = RL.GetShaderLocation(shader, "spotDirection");
            SpotColor = RL.GetShaderLocation(shader, "spotColor");
            SpotParams = RL.GetShaderLocation(shader, "spotParams");
            ViewPosition = RL.GetShaderLocation(shader, "viewPosition");
            ViewForward = RL.GetShaderLocation(shader, "viewForward");
            FogColor = RL.GetShaderLocation(shader, "fogColor");
            FogRange = RL.GetShaderLocation(shader, "fogRange");
        }

        public void Unload(Texture2D white)
        {
            // UnloadMaterial frees the shader too; give the default texture back so it is not freed.
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
            RL.UnloadMaterial(Material);
        }
    }
}
