using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Talvero.Engine;
using N = System.Numerics;

namespace Talvero.Desktop;

/// <summary>
/// Draws a world through its drawing camera: sky gradient, merged static geometry, moving
/// renderers, blob shadows and light pools, transparent surfaces far to near, particles and
/// lines. Nothing here allocates per frame once the buffers have grown to the scene.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    readonly GraphicsDevice _device;
    readonly BasicEffect _lit;
    readonly BasicEffect _flat;
    readonly BasicEffect _sprites;
    readonly MeshCache _meshes;
    readonly StaticBatches _statics;
    readonly DynamicBatches _dynamicBatches = new();
    readonly RainDrawer _rain;
    GpuMesh? _boundMesh;
    RasterizerState? _boundRaster;
    Material? _boundMaterial;
    int _boundMaterialVersion;
    readonly Texture2D _white;
    readonly Texture2D _dot;
    readonly Texture2D _blob;
    readonly BoundingFrustum _frustum = new(Matrix.Identity);
    FrustumPlanes _planes;
    readonly VertexPositionColor[] _skyStrip = new VertexPositionColor[2 * (SkyRows + 1)];
    readonly QuadBuffer _shadowQuads = new();
    readonly QuadBuffer _poolQuads = new();
    readonly QuadBuffer _alphaQuads = new();
    readonly QuadBuffer _addQuads = new();
    readonly QuadBuffer _lineQuads = new();
    Transparent[] _transparent = new Transparent[64];
    Transparent[] _opaque = new Transparent[64];
    int _opaqueCount;
    int _transparentCount;
    // the merged cells in view this frame, before the walls among them are chosen
    Transparent[] _visible = new Transparent[64];
    int _visibleCount;
    readonly OccluderSet _occluders = new();
    // the chunks of merged cells that can show this frame, one index buffer for all
    int[] _staticIndices = new int[4096];
    int _staticIndexCount;
    // the chunks of one cell picked for this frame
    int[] _selected = new int[256];
    DynamicIndexBuffer? _staticIndexBuffer;
    short[] _quadIndices = Array.Empty<short>();
    // cached delegates: sorting a span with them allocates nothing
    static readonly Comparison<Transparent> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    static readonly Comparison<Transparent> NearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    static readonly Material Fallback = new(Colour.White, "Default");
    static readonly RasterizerState CullNone = RasterizerState.CullNone;
    static readonly RasterizerState CullBack = RasterizerState.CullCounterClockwise;
    const int SkyRows = 24;

    Matrix _view;
    Matrix _projection;
    Vector3 _eye;
    Vector3 _camRight;
    Vector3 _camUp;
    Vector3 _camForward;
    float _near;
    Vector3 _viewEye;
    int _frame;

    /// <param name="statics">Static merging already begun (see <see cref="StaticBatches.Prepare"/>), or null.</param>
    public SceneRenderer(GraphicsDevice device, StaticBatches? statics = null)
    {
        _device = device;
        _lit = new BasicEffect(device) { VertexColorEnabled = true, LightingEnabled = true, PreferPerPixelLighting = true };
        _flat = new BasicEffect(device) { VertexColorEnabled = true, LightingEnabled = false };
        _sprites = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, LightingEnabled = false };
        _meshes = new MeshCache(device);
        _statics = statics ?? new StaticBatches(device);
        _statics.Device = device;
        _rain = new RainDrawer(device);
        _white = SoftTextures.White(device);
        _dot = SoftTextures.Dot(device);
        _blob = SoftTextures.Blob(device);
    }

    /// <summary>Draw calls issued in the last frame, and what they were.</summary>
    public int DrawCalls { get; private set; }
    public int StaticBatchCount => _statics.Batches.Count;
    public int StaticRebuilds => _statics.Rebuilds;
    public int StaticPartialRebuilds => _statics.PartialRebuilds;
    public int StaticTriangles => _statics.TotalTriangles;
    public double LastStaticRebuildMs => _statics.LastRebuildMs;
    public int CachedMeshes => _meshes.Count;
    public int CulledRenderers { get; private set; }
    /// <summary>Triangles sent in the last frame (meshes and batches, not sprites).</summary>
    public int Triangles { get; private set; }
    /// <summary>Moving renderers merged into per-material batches in the last frame.</summary>
    public int BatchedRenderers { get; private set; }

    /// <summary>Screen shake, in metres of camera offset (the vibration cue).</summary>
    public N.Vector2 Shake;

    /// <summary>While set, every draw call is also kept here (the benchmark's bare loop).</summary>
    public BareLoop? Recorder;

    public void Draw(World world, int width, int height)
    {
        _frame++;
        DrawCalls = 0;
        CulledRenderers = 0;
        BatchedRenderers = 0;
        Triangles = 0;
        _boundMesh = null;
        _boundRaster = null;
        _boundMaterial = null;
        var registry = world.Rendering;
        var sky = world.Sky;
        var camera = registry.DrawingCamera;
        float aspect = height > 0 ? (float)width / height : 1f;

        // the colour straight down: the sky's lowest rows are that colour, and left to the clear
        var below = sky.ColourToward(-N.Vector3.UnitY).ToXna();
        _device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, below, 1f, 0);
        Recorder?.Clear(below);
        if (camera == null)
        {
            DrawSky(sky, N.Quaternion.Identity, 60f, below, behind: false);
            return;
        }

        SetCamera(camera, aspect);
        SetLighting(world, sky);

        _statics.Update(registry, world.SceneVersion);
        _transparentCount = 0;

        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.SamplerStates[0] = SamplerState.LinearClamp;

        // visible opaque cells near to far, so that hidden pixels fail the depth test early; the
        // chunks of each that can show are gathered into one index buffer, uploaded once, a
        // material's cells one after another: they share its vertex buffer and draw in one call
        var batches = _statics.Batches;
        _opaqueCount = 0;
        _staticIndexCount = 0;
        _visibleCount = 0;
        // the walls of the cells drawn this frame that hide the most, then what lies behind them is left out
        _occluders.Begin(_viewEye, _camForward, _near, _planes);
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            // most cells of a level lie past the fog: the cheap test first
            float d = Vector3.DistanceSquared(Vector3.Clamp(_eye, b.Bounds.Min, b.Bounds.Max), _eye);
            if (d > _fogCull || _planes.Outside(b.Bounds)) continue;
            if (_visibleCount == _visible.Length) Array.Resize(ref _visible, _visible.Length * 2);
            _visible[_visibleCount++] = new Transparent { Distance = d, Batch = b };
            if (b.Material.Transparent || !_occluders.MayTake(b.Bounds, b.LargestWall)) continue;
            var walls = b.Walls;
            for (int w = 0; w < walls.Length; w++) _occluders.Offer(walls[w]);
        }
        for (int i = 0; i < _visibleCount; i++)
        {
            var b = _visible[i].Batch!;
            float d = _visible[i].Distance;
            _visible[i] = default;
            if (_occluders.Hides(b.Bounds)) continue;
            if (b.Material.Transparent)
            {
                int start = _staticIndexCount;
                int count = GatherChunks(b);
                if (count > 0) AddTransparent(Vector3.DistanceSquared(b.Center, _eye), null, b, start, count);
                continue;
            }
            if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
            _opaque[_opaqueCount++] = new Transparent { Distance = d, Batch = b };
        }
        _opaque.AsSpan(0, _opaqueCount).Sort(NearFirst);
        // materials in the order of their nearest cell, each material's cells near to far
        int groups = 0;
        for (int i = 0; i < _opaqueCount; i++)
        {
            var first = _opaque[i].Batch;
            if (first == null) continue;
            int start = _staticIndexCount;
            for (int j = i; j < _opaqueCount; j++)
            {
                var b = _opaque[j].Batch;
                if (b == null || b.Material != first.Material) continue;
                GatherChunks(b);
                _opaque[j].Batch = null;
            }
            int count = (_staticIndexCount - start) / 3;
            if (count > 0) _opaque[groups++] = new Transparent { Batch = first, Start = start, Primitives = count };
        }
        UploadStaticIndices();
        for (int i = 0; i < groups; i++)
        {
            ref var o = ref _opaque[i];
            DrawStatic(o.Batch!, o.Start, o.Primitives);
            o = default;
        }
        var dynamic = registry.DynamicRenderers;
        _dynamicBatches.Begin();
        for (int i = 0; i < dynamic.Count; i++)
        {
            var r = dynamic[i];
            var mesh = r.Mesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            var pose = r.WorldMatrix;
            var bounds = mesh.Bounds.Transformed(pose).ToXna();
            if (_planes.Outside(bounds) || BeyondFog(bounds) || _occluders.Hides(bounds)) { CulledRenderers++; continue; }
            // far off, the plainer mesh (judged from the same box as merged renderers are)
            if (r.FarDistance > 0f)
            {
                mesh = r.MeshAt(Vector3.DistanceSquared(Vector3.Clamp(_viewEye, bounds.Min, bounds.Max), _viewEye));
                if (mesh == null || mesh.VertexCount == 0) { CulledRenderers++; continue; }
            }
            var material = r.SharedMaterial ?? Fallback;
            if (material.Transparent)
            {
                AddTransparent(Vector3.DistanceSquared((bounds.Min + bounds.Max) * 0.5f, _eye), r, null, mesh: mesh);
                continue;
            }
            // small meshes without a lamp on them share one draw per material
            if (DynamicBatches.Eligible(mesh) && !NearPointLight(registry, bounds)
                && _dynamicBatches.Add(mesh, pose, material, _frame))
            {
                BatchedRenderers++;
                continue;
            }
            DrawMesh(_meshes.Get(mesh, _frame), pose.ToXna(), material, r);
        }
        var buckets = _dynamicBatches.Active;
        for (int i = 0; i < buckets.Count; i++) DrawBucket(buckets[i]);
        if (_frame % 600 == 0) _dynamicBatches.Trim(_frame, 600);
        // behind everything opaque: the pixels they cover are not shaded twice
        DrawSky(sky, camera.Transform.Rotation, camera.FieldOfView, below, behind: true);
        DrawShadows(registry);
        DrawLightPools(registry);
        DrawTransparent();
        _rain.Draw(registry.Rain, _flat, _eye, _camForward, world.Clock.Time, _frame, Recorder);
        DrawCalls += _rain.DrawCalls;
        DrawParticles(registry);
        DrawLines(registry);

        if (_frame % 600 == 0) _meshes.Trim(_frame, 1200);
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.RasterizerState = CullBack;
    }

    // ---- camera and lights ----------------------------------------------------------

    void SetCamera(Camera camera, float aspect)
    {
        // the engine is left-handed (+Z ahead); MonoGame looks down -Z, so mirror Z after the view
        var view = camera.ViewMatrix.ToXna() * Matrix.CreateScale(1f, 1f, -1f);
        if (Shake != N.Vector2.Zero) view *= Matrix.CreateTranslation(Shake.X, Shake.Y, 0f);
        _view = view;
        // where the picture is seen from, shake included: what faces away or hides behind a wall is judged from there
        _viewEye = Matrix.Invert(view).Translation;
        float fov = MathHelper.ToRadians(Math.Clamp(camera.FieldOfView, 1f, 170f));
        float near = MathF.Max(0.01f, camera.Near);
        _near = near;
        float far = MathF.Max(near + 0.1f, camera.Far);
        _projection = Matrix.CreatePerspectiveFieldOfView(fov, aspect, near, far);
        _frustum.Matrix = _view * _projection;
        _planes.Set(_frustum);
        var pose = camera.Transform;
        _eye = pose.Position.ToXna();
        _camRight = pose.Right.ToXna();
        _camForward = pose.Forward.ToXna();
        _camUp = N.Vector3.Transform(N.Vector3.UnitY, pose.Rotation).ToXna();
        _lit.View = _flat.View = _sprites.View = _view;
        _lit.Projection = _flat.Projection = _sprites.Projection = _projection;
    }

    float _fogStart = float.MaxValue;
    float _fogRange = 1f;
    // squared distance past which the fog hides everything
    float _fogCull = float.MaxValue;

    /// <summary>1 near the camera, 0 where the fog hides everything.</summary>
    float FogFade(Vector3 p)
    {
        float d = Vector3.Distance(p, _eye);
        return d <= _fogStart ? 1f : Math.Clamp(1f - (d - _fogStart) / _fogRange, 0f, 1f);
    }

    static Color Scale(Color c, float k) => k >= 1f ? c : new Color((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), (byte)(c.A * k));

    /// <summary>Adds light: source and destination summed (colours are premultiplied).</summary>
    static readonly BlendState AddPremultiplied = new()
    {
        Name = "AddPremultiplied",
        ColorSourceBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
    };

    N.Vector3 _sunDir;
    N.Vector2 _sunLean;
    Colour _sunColour;

    void SetLighting(World world, Sky sky)
    {
        _sunDir = sky.SunDirection;
        _sunColour = sky.SunColour * sky.SunIntensity;
        var lights = world.Rendering.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i].Type != LightType.Directional) continue;
            _sunDir = lights[i].Transform.Forward;
            _sunColour = lights[i].Colour * lights[i].Intensity;
            break;
        }
        if (_sunDir.LengthSquared() < 1e-8f) _sunDir = -N.Vector3.UnitY;
        _sunDir = N.Vector3.Normalize(_sunDir);
        // how far a shadow slides along the ground per metre of height (a low sun is capped)
        _sunLean = _sunDir.Y < -0.2f ? new N.Vector2(_sunDir.X, _sunDir.Z) / -_sunDir.Y : N.Vector2.Zero;
        if (_sunLean.Length() > 1.5f) _sunLean = N.Vector2.Normalize(_sunLean) * 1.5f;

        _lit.AmbientLightColor = sky.AmbientColour.Rgb() * 0.65f;
        _lit.SpecularPower = 24f;
        _lit.SpecularColor = new Vector3(0.08f);
        var key = _lit.DirectionalLight0;
        key.Enabled = true;
        key.Direction = _sunDir.ToXna();
        key.DiffuseColor = _sunColour.Rgb() * 0.9f;
        key.SpecularColor = _sunColour.Rgb() * 0.6f;
        // light bounced off the ground, from below
        var bounce = _lit.DirectionalLight1;
        bounce.Enabled = true;
        bounce.Direction = Vector3.Up;
        bounce.DiffuseColor = sky.GroundColour.Rgb() * 0.25f;
        bounce.SpecularColor = Vector3.Zero;
        _lit.DirectionalLight2.Enabled = false;

        bool fog = sky.FogEnabled && sky.FogEnd > sky.FogStart;
        _lit.FogEnabled = _flat.FogEnabled = fog;
        _lit.FogColor = _flat.FogColor = sky.FogColour.Rgb();
        _lit.FogStart = _flat.FogStart = sky.FogStart;
        _lit.FogEnd = _flat.FogEnd = sky.FogEnd;
        // blended decals and particles fade out by hand: fogging them would tint their clear parts
        _sprites.FogEnabled = false;
        _fogStart = fog ? sky.FogStart : float.MaxValue;
        _fogRange = fog ? sky.FogEnd - sky.FogStart : 1f;
        _fogCull = fog ? (_fogStart + _fogRange) * (_fogStart + _fogRange) : float.MaxValue;
    }

    /// <summary>The strongest point light on an object goes into the effect's third light.</summary>
    void SetPointLight(MeshRenderer? r)
    {
        var fill = _lit.DirectionalLight2;
        if (r == null) { fill.Enabled = false; return; }
        var lights = r.World.Rendering.Lights;
        var centre = r.Transform.Position;
        float best = 0f;
        N.Vector3 dir = default;
        Colour colour = default;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional || l.Range <= 0f) continue;
            var d = centre - l.Transform.Position;
            float dist = d.Length();
            if (dist >= l.Range) continue;
            float k = 1f - dist / l.Range;
            float strength = l.Intensity * k * k;
            if (l.Type == LightType.Spot && dist > 1e-3f) strength *= SpotFactor(l, d / dist);
            if (strength <= best) continue;
            best = strength;
            dir = dist > 1e-3f ? d / dist : -N.Vector3.UnitY;
            colour = l.Colour * MathF.Min(strength, 2f);
        }
        if (best <= 0.01f) { fill.Enabled = false; return; }
        fill.Enabled = true;
        fill.Direction = dir.ToXna();
        fill.DiffuseColor = colour.Rgb();
        fill.SpecularColor = colour.Rgb() * 0.3f;
    }

    /// <summary>1 inside a spot's cone, fading to 0 over its outer fifth.</summary>
    static float SpotFactor(Light l, N.Vector3 toTarget)
    {
        float half = Math.Clamp(l.SpotAngle, 1f, 179f) * (MathF.PI / 360f);
        float cos = N.Vector3.Dot(l.Transform.Forward, toTarget);
        float outer = MathF.Cos(half), inner = MathF.Cos(half * 0.8f);
        return Math.Clamp((cos - outer) / MathF.Max(1e-4f, inner - outer), 0f, 1f);
    }

    // ---- geometry -------------------------------------------------------------------

    /// <summary>
    /// Appends the indices of a merged cell's chunks that can show (in view, not all facing
    /// away) to the frame's static indices; returns their triangles. The fog does not leave
    /// chunks out: past its end a surface still shows, as a fog-coloured shape against the sky.
    /// </summary>
    int GatherChunks(StaticBatch b)
    {
        var chunks = b.Chunks;
        int first = _staticIndexCount;
        int selected = 0;
        ChunkSelection.Select(chunks, b.Squares, _planes, _occluders, _viewEye, !b.Material.DoubleSided, ref _selected, ref selected);
        // runs next to each other in the buffer go over in one copy
        int runStart = 0, runLength = 0;
        for (int s = 0; s < selected; s++)
        {
            ref readonly var c = ref chunks[_selected[s]];
            if (runLength > 0 && runStart + runLength == c.StartIndex) { runLength += c.PrimitiveCount * 3; continue; }
            CopyRun(b.Indices, runStart, runLength);
            runStart = c.StartIndex;
            runLength = c.PrimitiveCount * 3;
        }
        CopyRun(b.Indices, runStart, runLength);
        return (_staticIndexCount - first) / 3;
    }

    void CopyRun(int[] source, int start, int length)
    {
        if (length == 0) return;
        if (_staticIndexCount + length > _staticIndices.Length)
            Array.Resize(ref _staticIndices, Math.Max(_staticIndices.Length * 2, _staticIndexCount + length));
        Array.Copy(source, start, _staticIndices, _staticIndexCount, length);
        _staticIndexCount += length;
    }

    void UploadStaticIndices()
    {
        if (_staticIndexCount == 0) return;
        if (_staticIndexBuffer == null || _staticIndexBuffer.IndexCount < _staticIndexCount)
        {
            _staticIndexBuffer?.Dispose();
            _staticIndexBuffer = new DynamicIndexBuffer(_device, IndexElementSize.ThirtyTwoBits, Math.Max(_staticIndices.Length, _staticIndexCount), BufferUsage.WriteOnly);
        }
        // a fresh store each frame: the frame before may still be reading the old one
        _staticIndexBuffer.SetData(_staticIndices, 0, _staticIndexCount, SetDataOptions.Discard);
        Recorder?.SharedIndices(_device, _staticIndexBuffer, _staticIndices, _staticIndexCount);
    }

    /// <summary>Gathered chunks of a material's merged cells: triangles from <paramref name="start"/> of the frame's static indices.</summary>
    void DrawStatic(StaticBatch b, int start, int primitives)
    {
        _lit.World = Matrix.Identity;
        UseMaterial(b.Material);
        SetPointLight(null);
        _device.SetVertexBuffer(b.Vertices);
        _device.Indices = _staticIndexBuffer;
        _boundMesh = null;
        _lit.CurrentTechnique.Passes[0].Apply();
        Recorder?.Lit(_lit, b.Material, _device, Matrix.Identity, b.Vertices!, _staticIndexBuffer!, start, primitives);
        _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, start, primitives);
        DrawCalls++;
        Triangles += primitives;
    }

    void DrawMesh(GpuMesh mesh, Matrix world, Material material, MeshRenderer? r)
    {
        if (mesh.PrimitiveCount == 0) return;
        _lit.World = world;
        UseMaterial(material);
        SetPointLight(r);
        if (_boundMesh != mesh)
        {
            _device.SetVertexBuffer(mesh.Vertices);
            _device.Indices = mesh.Indices;
            _boundMesh = mesh;
        }
        _lit.CurrentTechnique.Passes[0].Apply();
        Recorder?.Lit(_lit, material, _device, world, mesh.Vertices, mesh.Indices, 0, mesh.PrimitiveCount);
        _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, mesh.PrimitiveCount);
        DrawCalls++;
        Triangles += mesh.PrimitiveCount;
    }

    void DrawBucket(DynamicBatches.Bucket b)
    {
        if (b.IndexCount == 0) return;
        _lit.World = Matrix.Identity;
        UseMaterial(b.Material);
        SetPointLight(null);
        _lit.CurrentTechnique.Passes[0].Apply();
        Recorder?.LitUser(_lit, b.Material, _device, b.Vertices, b.VertexCount, b.Indices, b.IndexCount);
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, b.Vertices, 0, b.VertexCount, b.Indices, 0, b.IndexCount / 3);
        _boundMesh = null; // user primitives replace the bound buffers
        DrawCalls++;
        Triangles += b.IndexCount / 3;
    }

    /// <summary>Sets the effect's material colours only when the material (or its version) differs from the last one.</summary>
    void UseMaterial(Material material)
    {
        if (_boundMaterial != material || _boundMaterialVersion != material.Version)
        {
            var c = material.Colour;
            _lit.LightingEnabled = !material.Unlit;
            _lit.DiffuseColor = c.Rgb();
            _lit.Alpha = material.Transparent ? Math.Clamp(c.A, 0f, 1f) : 1f;
            _lit.EmissiveColor = material.Emissive.Rgb();
            _boundMaterial = material;
            _boundMaterialVersion = material.Version;
        }
        var raster = material.DoubleSided ? CullNone : CullBack;
        if (_boundRaster != raster)
        {
            _device.RasterizerState = raster;
            _boundRaster = raster;
        }
    }

    /// <summary>True when the box lies wholly past the fog's end, where nothing shows.</summary>
    bool BeyondFog(in BoundingBox b) => Vector3.DistanceSquared(Vector3.Clamp(_eye, b.Min, b.Max), _eye) > _fogCull;

    bool NearPointLight(RenderRegistry registry, in BoundingBox b)
    {
        var lights = registry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional || l.Range <= 0f) continue;
            var p = l.Transform.Position.ToXna();
            if (Vector3.DistanceSquared(Vector3.Clamp(p, b.Min, b.Max), p) < l.Range * l.Range) return true;
        }
        return false;
    }

    struct Transparent
    {
        public float Distance;
        public MeshRenderer? Renderer;
        // the renderer's mesh chosen for its distance
        public Mesh? Mesh;
        public StaticBatch? Batch;
        // a merged cell's gathered chunks in the frame's static indices
        public int Start;
        public int Primitives;
    }



    void AddTransparent(float distance, MeshRenderer? r, StaticBatch? b, int start = 0, int primitives = 0, Mesh? mesh = null)
    {
        if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
        _transparent[_transparentCount++] = new Transparent { Distance = distance, Renderer = r, Mesh = mesh, Batch = b, Start = start, Primitives = primitives };
    }

    void DrawTransparent()
    {
        if (_transparentCount == 0) return;
        _boundRaster = null;
        _boundMesh = null;
        _transparent.AsSpan(0, _transparentCount).Sort(FarFirst);
        _device.BlendState = BlendState.NonPremultiplied;
        _device.DepthStencilState = DepthStencilState.DepthRead;
        for (int i = 0; i < _transparentCount; i++)
        {
            ref var t = ref _transparent[i];
            if (t.Batch != null) DrawStatic(t.Batch, t.Start, t.Primitives);
            else if (t.Renderer != null)
                DrawMesh(_meshes.Get(t.Mesh!, _frame), t.Renderer.WorldMatrix.ToXna(), t.Renderer.SharedMaterial ?? Fallback, t.Renderer);
            t = default;
        }
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
    }

    // ---- sky ------------------------------------------------------------------------

    /// <summary>
    /// The background gradient, row by row down the screen. Rows at the bottom that are all the
    /// clear colour (below the horizon, in fog) are left out: each full-width row costs the
    /// software renderer its binning, and the clear has already painted them. <paramref name="behind"/>:
    /// at the far plane, where nothing has been drawn yet.
    /// </summary>
    void DrawSky(Sky sky, N.Quaternion rotation, float fieldOfView, Color clear, bool behind)
    {
        float depth = behind ? 1f : 0f;
        float tan = MathF.Tan(MathHelper.ToRadians(Math.Clamp(fieldOfView, 1f, 170f)) * 0.5f);
        int lastOther = -1;
        for (int k = 0; k <= SkyRows; k++)
        {
            float y = 1f - 2f * k / SkyRows;
            var dir = N.Vector3.Transform(new N.Vector3(0f, y * tan, 1f), rotation);
            var c = sky.ColourToward(dir).ToXna();
            if (c != clear) lastOther = k;
            _skyStrip[2 * k] = new VertexPositionColor(new Vector3(-1f, y, depth), c);
            _skyStrip[2 * k + 1] = new VertexPositionColor(new Vector3(1f, y, depth), c);
        }
        // down to the row after the last one of another colour, which the gradient fades into
        int rows = Math.Min(SkyRows, lastOther + 1);
        if (rows <= 0) return;
        var view = _flat.View;
        var projection = _flat.Projection;
        bool fog = _flat.FogEnabled;
        _flat.World = Matrix.Identity;
        _flat.View = Matrix.Identity;
        _flat.Projection = Matrix.Identity;
        _flat.FogEnabled = false;
        _device.DepthStencilState = behind ? DepthStencilState.DepthRead : DepthStencilState.None;
        _device.RasterizerState = CullNone;
        _device.BlendState = BlendState.Opaque;
        _flat.CurrentTechnique.Passes[0].Apply();
        Recorder?.Sky(_flat, _device, _skyStrip, 2 * rows);
        _device.DrawUserPrimitives(PrimitiveType.TriangleStrip, _skyStrip, 0, 2 * rows);
        DrawCalls++;
        _flat.View = view;
        _flat.Projection = projection;
        _flat.FogEnabled = fog;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.RasterizerState = CullBack;
    }

    // ---- ground decals --------------------------------------------------------------

    void DrawShadows(RenderRegistry registry)
    {
        _shadowQuads.Clear();
        AddShadows(registry.DynamicRenderers);
        AddShadows(registry.StaticRenderers);
        if (_shadowQuads.Count == 0) return;
        DrawQuads(_shadowQuads, _blob, BlendState.AlphaBlend);
    }

    void AddShadows(IReadOnlyList<MeshRenderer> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.CastsShadow || r.Mesh == null) continue;
            var world = r.WorldMatrix;
            var local = r.Mesh.Bounds;
            var bottom = r.WorldBounds.Min.Y;
            var centre = N.Vector3.Transform(local.Center, world);
            float ground = GroundUnder(r, new N.Vector3(centre.X, bottom, centre.Z));
            float lift = MathF.Max(0f, bottom - ground);
            // higher above the ground: a softer, fainter shape
            float fade = Math.Clamp(1f - lift / 4f, 0f, 1f);
            if (fade <= 0.02f) continue;
            float grow = 1f + lift * 0.15f;
            // the footprint: the mesh's x and z extents through the pose, flattened
            var ax = new N.Vector3(world.M11, 0f, world.M13) * (local.Size.X * 0.5f * r.ShadowScale * 1.2f * grow);
            var az = new N.Vector3(world.M31, 0f, world.M33) * (local.Size.Z * 0.5f * r.ShadowScale * 1.15f * grow);
            // lean the shape away from the sun by half the object's height, so it shows beside it
            var lean = _sunLean * (MathF.Max(0f, centre.Y - ground) * 0.5f);
            var p = new Vector3(centre.X + lean.X, ground + 0.03f, centre.Z + lean.Y);
            if (_planes.Outside(p, ax.Length() + az.Length())) continue;
            var x = ax.ToXna();
            var z = az.ToXna();
            var shade = Scale(new Color(0, 0, 0, 165), FogFade(p) * fade);
            _shadowQuads.Add(p - x - z, p + x - z, p + x + z, p - x + z, shade);
        }
    }

    /// <summary>
    /// Where a shadow lands: the top of the nearest solid below (the object's own body left
    /// out), else the ground plane when the object is a little above it, else its own bottom.
    /// </summary>
    static float GroundUnder(MeshRenderer r, N.Vector3 bottom)
    {
        var physics = r.World.Physics;
        var body = r.GetComponentInParent<Body>();
        if (physics.GroundHeight(bottom + new N.Vector3(0f, 0.1f, 0f), 6f, out float height, body) && height <= bottom.Y + 0.1f)
            return height;
        return bottom.Y >= 0f && bottom.Y < 6f ? 0f : bottom.Y;
    }

    // over the road surfaces (laid 2 to 6 cm up): level with them the pools lost the depth test
    const float PoolHeight = 0.08f;

    void DrawLightPools(RenderRegistry registry)
    {
        _poolQuads.Clear();
        var lights = registry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional || l.Range <= 0f) continue;
            var pos = l.Transform.Position;
            float height = pos.Y;
            if (height <= 0.05f || height >= l.Range) continue;
            var c = l.Colour;
            if (l.Type == LightType.Point)
            {
                float radius = MathF.Sqrt(l.Range * l.Range - height * height) * 0.8f;
                var p = new Vector3(pos.X, PoolHeight, pos.Z);
                if (_planes.Outside(p, radius)) continue;
                float k = Math.Clamp(l.Intensity * (1f - height / l.Range), 0f, 1f) * 0.6f * FogFade(p);
                var colour = new Color(c.R * k, c.G * k, c.B * k, 0f);
                var x = new Vector3(radius, 0f, 0f);
                var z = new Vector3(0f, 0f, radius);
                _poolQuads.Add(p - x - z, p + x - z, p + x + z, p - x + z, colour);
            }
            else
            {
                // a spot: an oval where its cone meets the ground ahead
                var f = l.Transform.Forward;
                var flat = new N.Vector3(f.X, 0f, f.Z);
                if (flat.LengthSquared() < 1e-6f) flat = N.Vector3.UnitZ;
                flat = N.Vector3.Normalize(flat);
                float reach = MathF.Min(l.Range * 0.9f, f.Y < -0.05f ? height / -f.Y : l.Range * 0.6f);
                float length = reach * 0.55f;
                float width = MathF.Tan(Math.Clamp(l.SpotAngle, 1f, 170f) * (MathF.PI / 360f)) * reach * 0.7f;
                var centre = new N.Vector3(pos.X, PoolHeight, pos.Z) + flat * (reach * 0.55f);
                var p = centre.ToXna();
                if (_planes.Outside(p, MathF.Max(length, width))) continue;
                float k = Math.Clamp(l.Intensity, 0f, 1.5f) * 0.45f * FogFade(p);
                var colour = new Color(c.R * k, c.G * k, c.B * k, 0f);
                var along = (flat * length).ToXna();
                var side = (new N.Vector3(flat.Z, 0f, -flat.X) * width).ToXna();
                _poolQuads.Add(p - along - side, p - along + side, p + along + side, p + along - side, colour);
            }
        }
        if (_poolQuads.Count > 0) DrawQuads(_poolQuads, _dot, AddPremultiplied);
    }

    // ---- particles and lines --------------------------------------------------------

    void DrawParticles(RenderRegistry registry)
    {
        _alphaQuads.Clear();
        _addQuads.Clear();
        var emitters = registry.Emitters;
        for (int e = 0; e < emitters.Count; e++)
        {
            var em = emitters[e];
            var target = em.Additive ? _addQuads : _alphaQuads;
            var particles = em.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var pos = p.Position.ToXna();
                float half = p.Size * 0.5f;
                bool streak = em.Stretch > 0f && p.Velocity.LengthSquared() > 1e-6f;
                var tail = streak ? pos - p.Velocity.ToXna() * em.Stretch : pos;
                // out of view it would only cost the driver its vertices
                if (streak ? _planes.Outside((pos + tail) * 0.5f, Vector3.Distance(pos, tail) * 0.5f + half) : _planes.Outside(pos, half * 1.415f))
                    continue;
                var colour = em.ColourAt(p);
                float fade = FogFade(pos);
                var c = em.Additive
                    ? new Color(colour.R * colour.A * fade, colour.G * colour.A * fade, colour.B * colour.A * fade, 0f)
                    : Scale(colour.ToPremultiplied(), fade);
                if (streak) AddRibbon(target, tail, pos, half, c, c);
                else
                {
                    var r = _camRight * half;
                    var u = _camUp * half;
                    target.Add(pos - r - u, pos + r - u, pos + r + u, pos - r + u, c);
                }
            }
        }
        if (_alphaQuads.Count > 0) DrawQuads(_alphaQuads, _dot, BlendState.AlphaBlend);
        if (_addQuads.Count > 0) DrawQuads(_addQuads, _dot, AddPremultiplied);
    }

    void DrawLines(RenderRegistry registry)
    {
        _lineQuads.Clear();
        var lines = registry.Lines;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            int n = line.Points.Count;
            if (n < 2) continue;
            var c = line.Colour.ToPremultiplied();
            float half = line.Width * 0.5f;
            int segments = line.Loop ? n : n - 1;
            for (int i = 0; i < segments; i++)
                AddRibbon(_lineQuads, line.WorldPoint(i).ToXna(), line.WorldPoint((i + 1) % n).ToXna(), half, c, c);
        }
        if (_lineQuads.Count > 0) DrawQuads(_lineQuads, _white, BlendState.AlphaBlend);
    }

    /// <summary>A quad from a to b, as wide as asked, turned to face the camera.</summary>
    void AddRibbon(QuadBuffer target, Vector3 a, Vector3 b, float half, Color ca, Color cb)
    {
        var along = b - a;
        var toEye = _eye - (a + b) * 0.5f;
        var side = Vector3.Cross(along, toEye);
        if (side.LengthSquared() < 1e-10f) side = _camRight;
        side.Normalize();
        side *= half;
        target.Add(a - side, b - side, b + side, a + side, ca, cb);
    }

    void DrawQuads(QuadBuffer quads, Texture2D texture, BlendState blend)
    {
        EnsureQuadIndices(Math.Min(quads.Count, QuadBuffer.MaxQuadsPerDraw));
        _sprites.World = Matrix.Identity;
        _sprites.Texture = texture;
        _device.BlendState = blend;
        _device.DepthStencilState = DepthStencilState.DepthRead;
        _device.RasterizerState = CullNone;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _sprites.CurrentTechnique.Passes[0].Apply();
        for (int start = 0; start < quads.Count; start += QuadBuffer.MaxQuadsPerDraw)
        {
            int count = Math.Min(QuadBuffer.MaxQuadsPerDraw, quads.Count - start);
            Recorder?.Quads(_sprites, texture, _device, quads.Vertices, start * 4, count * 4, _quadIndices, count * 2);
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, quads.Vertices, start * 4, count * 4, _quadIndices, 0, count * 2);
            DrawCalls++;
        }
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.RasterizerState = CullBack;
    }

    void EnsureQuadIndices(int quads)
    {
        if (_quadIndices.Length >= quads * 6) return;
        int n = Math.Max(quads, Math.Max(256, _quadIndices.Length / 6 * 2));
        n = Math.Min(n, QuadBuffer.MaxQuadsPerDraw);
        _quadIndices = new short[n * 6];
        for (int q = 0; q < n; q++)
        {
            int v = q * 4;
            _quadIndices[q * 6] = (short)v;
            _quadIndices[q * 6 + 1] = (short)(v + 1);
            _quadIndices[q * 6 + 2] = (short)(v + 2);
            _quadIndices[q * 6 + 3] = (short)v;
            _quadIndices[q * 6 + 4] = (short)(v + 2);
            _quadIndices[q * 6 + 5] = (short)(v + 3);
        }
    }

    public void Dispose()
    {
        _lit.Dispose();
        _flat.Dispose();
        _sprites.Dispose();
        _meshes.Dispose();
        _statics.Dispose();
        _staticIndexBuffer?.Dispose();
        _rain.Dispose();
        _white.Dispose();
        _dot.Dispose();
        _blob.Dispose();
    }
}

/// <summary>Textured, coloured quads collected for one draw; grows, never shrinks.</summary>
public sealed class QuadBuffer
{
    /// <summary>16-bit indices reach 65,536 vertices: 16,384 quads per draw.</summary>
    public const int MaxQuadsPerDraw = 16_384;

    public VertexPositionColorTexture[] Vertices = new VertexPositionColorTexture[256];
    public int Count;

    public void Clear() => Count = 0;

    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour) => Add(a, b, c, d, colour, colour);

    /// <summary>a-b along the bottom edge of the texture, d-c along its top.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb)
    {
        int v = Count * 4;
        if (v + 4 > Vertices.Length) Array.Resize(ref Vertices, Vertices.Length * 2);
        Vertices[v] = new VertexPositionColorTexture(a, ca, new Vector2(0f, 1f));
        Vertices[v + 1] = new VertexPositionColorTexture(b, cb, new Vector2(1f, 1f));
        Vertices[v + 2] = new VertexPositionColorTexture(c, cb, new Vector2(1f, 0f));
        Vertices[v + 3] = new VertexPositionColorTexture(d, ca, new Vector2(0f, 0f));
        Count++;
    }
}
