using System.Numerics;
using System.Reflection;
using Rl = Raylib_cs;

namespace Lintas.Engine.Raylib;

/// <summary>What the last frame drew, for the bench and the tests.</summary>
public struct RenderStats
{
    public int Renderers;
    public int Drawn;
    public int Culled;
    public int Lights;
    public int RainDrops;
    public int Batches;
    /// <summary>Objects drawn this frame from the merged meshes of objects that stand still.</summary>
    public int Baked;
    /// <summary>Culling and batching on the CPU, and issuing the opaque batches, in milliseconds.</summary>
    public float PrepareMs;
    public float OpaqueMs;
    /// <summary>Of the opaque pass, the merged meshes of things that stand still.</summary>
    public float CellsMs;
    /// <summary>Times the opaque pass handed its work to the driver early.</summary>
    public int Flushes;
    /// <summary>Merged meshes built and uploaded this frame.</summary>
    public int CellUploads;
    /// <summary>Objects drawn into the sun's shadow map this frame (0 when there is none).</summary>
    public int ShadowCasters;
    /// <summary>Soft blobs drawn under vehicles and objects in place of their shadow.</summary>
    public int Blobs;
    /// <summary>Street lamps past the light budget drawn as a pool of light on the ground.</summary>
    public int LampPools;
    /// <summary>Vertices of the opaque pass: a software driver shades them all on the drawing thread.</summary>
    public int Vertices;
}

/// <summary>
/// Draws a scene's 3D content with one lit shader: sky, opaque meshes sorted to share state, transparent ones
/// back to front, line ribbons, world text, rain, blob shadows and lens flares.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    public const int MaxLights = 8;

    private struct DrawItem
    {
        public MeshRenderer Renderer;
        public Matrix4x4 World;
        public float Distance;
    }

    private readonly GpuResources _gpu;
    private readonly FontSet _fonts;
    private readonly LitShader _single;
    private readonly LitShader _instanced;
    private readonly LitShader _merged;
    private readonly LitShader[] _shaders;
    private readonly StaticCells _cells = new();
    private readonly ShadowMap _shadow = new();
    private bool _shadowOn;
    private int _sunCasters;
    private SceneLighting _light;
    /// <summary>How soaked the road is: it follows the rain over some seconds, not at once.</summary>
    private float _wet;
    private float _lastWetTime = float.NaN;
    internal const float WetSeconds = 6f;

    /// <summary>Opaque objects of one mesh, picture and surface kind, drawn in one instanced call.</summary>
    private sealed class Batch
    {
        public Mesh Mesh = null!;
        public Texture2D? Texture;
        public bool Unlit;
        public int Detail;
        public float Smoothness;
        public Matrix4x4[] Instances = new Matrix4x4[16];
        public int Count;
        public int LastUsed;
        /// <summary>The largest instance this frame, to draw batches of big pieces (the ground) last.</summary>
        public float Radius;
    }

    private readonly Dictionary<(Mesh, Texture2D?, int), Batch> _batches = new();
    private readonly List<Batch> _activeBatches = new();
    private readonly List<(Mesh, Texture2D?, int)> _staleBatches = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<LensFlare> _flares = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<TextMesh> _texts = new();
    private readonly List<RainEmitter> _rain = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _insets = new();
    private readonly List<Camera> _mirrors = new();
    /// <summary>Surfaces that show a camera's picture (mirror glass), drawn after the opaque batches.</summary>
    private readonly List<DrawItem> _live = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<DrawItem> _shadowCasters = new();
    private readonly List<Light> _chosenLights = new();
    private readonly Vector4[] _lightPos = new Vector4[MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[MaxLights];
    private readonly Vector3[] _lightColor = new Vector3[MaxLights];
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly Dictionary<string, (Texture2D tex, int lastUsed)> _textTextures = new(StringComparer.Ordinal);
    private readonly List<string> _staleTexts = new();
    private readonly Comparison<DrawItem> _backToFront = static (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly Comparison<Light> _byCameraDistance;
    private Vector3 _camPos;
    private float _fogDensity;
    private Vector3 _camForward;
    private int _frame;
    /// <summary>On-screen radius in pixels below which an object is not drawn at all (it would cover less than a pixel).</summary>
    private const float TinyPixels = 0.6f;
    /// <summary>The same for a small second view (the minimap, a mirror): what covers under two of its few pixels
    /// reads as nothing there, and that pass is paid on top of the main view's.</summary>
    private const float InsetTinyPixels = 2f;
    private float _pixelsPerUnit;
    private bool _orthographic;
    private bool _inset;

    public RenderStats Stats;

    public SceneRenderer(GpuResources gpu, FontSet fonts)
    {
        _gpu = gpu;
        _fonts = fonts;
        _single = new LitShader("shaders/lit.vs", instanced: false);
        _instanced = new LitShader("shaders/lit_instanced.vs", instanced: true);
        _merged = new LitShader("shaders/lit_merged.vs", instanced: false);
        _shaders = [_single, _instanced, _merged];
        _byCameraDistance = (a, b) => Score(a).CompareTo(Score(b));
    }

    public bool ShaderValid => _single.Valid && _instanced.Valid && _merged.Valid;

    internal static string ReadResource(string name)
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"Missing built-in resource {name}");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    // A lamp counts by how close its lit sphere comes to the camera; strong lamps win ties.
    private float Score(Light l) => Vector3.Distance(l.Transform.Position, _camPos) - l.Range;

    /// <summary>Collects what the scene shows this frame; call once before <see cref="Render"/>.</summary>
    public void Collect(Scene scene)
    {
        _renderers.Clear(); _lights.Clear(); _flares.Clear(); _lines.Clear(); _texts.Clear(); _rain.Clear(); _cameras.Clear(); _mirrors.Clear();
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) CollectFrom(roots[i]);
    }

    private void CollectFrom(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer r: _renderers.Add(r); break;
                case Light l: _lights.Add(l); break;
                case LensFlare f: _flares.Add(f); break;
                case LineRenderer lr: _lines.Add(lr); break;
                case TextMesh t: _texts.Add(t); break;
                case RainEmitter e: _rain.Add(e); break;
                case Camera cam:
                    _cameras.Add(cam);
                    if (cam.TargetTexture != null) _mirrors.Add(cam);
                    break;
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectFrom(children[i].GameObject);
    }

    /// <summary>
    /// Adds what the collected scene would show to <paramref name="h"/>; false as soon as a camera is seen to have
    /// moved since the last call, as then the picture changes anyway and the rest is not worth hashing.
    /// Rain falls all the time, so a scene with rain is always changing too.
    /// </summary>
    public bool Fingerprint(Scene scene, ref FrameHash h)
    {
        var cams = new FrameHash();
        foreach (var c in _cameras)
        {
            cams.Add(c.Transform.LocalToWorldMatrix);
            cams.Add(c.FieldOfView); cams.Add(c.NearClip); cams.Add(c.FarClip); cams.Add(c.Background);
            cams.Add(c.Depth); cams.Add(c.Viewport); cams.Add(c.Orthographic); cams.Add(c.OrthographicSize);
        }
        cams.Add(_cameras.Count);
        bool still = cams.Value == _lastCameras;
        _lastCameras = cams.Value;
        if (!still || _rain.Count > 0) return false;
        h.Add((int)cams.Value); h.Add((int)(cams.Value >> 32));
        var s = scene.Render;
        h.Add(s.Fog); h.Add(s.FogColor); h.Add(s.FogDensity); h.Add(s.AmbientLight); h.AddRef(s.Sun);
        if (s.Skybox != null) { h.Add(s.Skybox.Color); h.Add(s.Skybox.GetFloat("_Blend")); }
        foreach (var r in _renderers)
        {
            h.Add(r.Transform.LocalToWorldMatrix);
            h.AddRef(r.Mesh);
            h.Add(r.CastShadows); h.Add(r.HiddenFromMainView);
            var m = r.Material;
            h.AddRef(m); h.Add(m.Color); h.Add(m.Emission); h.Add(m.Smoothness); h.Add(m.Unlit); h.Add(m.Transparent);
            h.Add(m.MainTexture);
        }
        foreach (var l in _lights)
        {
            h.Add(l.Transform.LocalToWorldMatrix);
            h.Add((int)l.Type); h.Add(l.Intensity); h.Add(l.Range); h.Add(l.Color); h.Add(l.SpotAngle);
        }
        foreach (var f in _flares) { h.Add(f.Transform.Position); h.Add(f.Brightness); h.Add(f.Color); }
        foreach (var line in _lines)
        {
            if (!line.UseWorldSpace) h.Add(line.Transform.LocalToWorldMatrix);
            h.Add(line.Width); h.Add(line.Color); h.Add(line.Lift); h.Add(line.UseWorldSpace);
            foreach (var p in line.Positions) h.Add(p);
        }
        foreach (var t in _texts) { h.Add(t.Transform.LocalToWorldMatrix); h.Add(t.Text); h.Add(t.CharacterSize); h.Add(t.Color); }
        return true;
    }

    private ulong _lastCameras;

    /// <summary>When active, the full-screen view is drawn from this free camera instead of the scene's.</summary>
    public PhotoMode? FreeView { get; set; }

    public Camera? MainCamera()
    {
        Camera? best = null;
        foreach (var c in _cameras)
            if (c.TargetTexture == null && c.Viewport.Width >= 1f && (best == null || c.Depth > best.Depth)) best = c;
        return best;
    }

    public static Rl.Camera3D ToRaylib(Camera? cam, out float near, out float far)
    {
        if (cam == null)
        {
            near = 0.3f; far = 2000f;
            return new Rl.Camera3D(new Vector3(0, 10, 20), Vector3.Zero, Vector3.UnitY, 60f, Rl.CameraProjection.Perspective);
        }
        var t = cam.Transform;
        var pos = t.Position;
        near = MathF.Max(0.01f, cam.NearClip);
        far = MathF.Max(near + 1f, cam.FarClip);
        // A zero or wild angle would give a projection that culls everything.
        float fov = cam.Orthographic ? MathF.Max(0.01f, cam.OrthographicSize * 2f) : Math.Clamp(cam.FieldOfView, 1f, 179f);
        return new Rl.Camera3D(pos, pos + t.Forward, t.Up, fov,
            cam.Orthographic ? Rl.CameraProjection.Orthographic : Rl.CameraProjection.Perspective);
    }

    /// <summary>Cameras that draw into a picture a material shows (mirrors).</summary>
    public List<Camera> MirrorCameras => _mirrors;

    /// <summary>A mirror whose glass covers less than this share of the picture's height shows too little to be
    /// worth a pass of its own (the bus's mirrors seen from the follow camera).</summary>
    internal const float MinShownHeight = 0.025f;

    /// <summary>Whether <paramref name="view"/>, drawing a picture of this size, shows a surface with the picture of
    /// <paramref name="texture"/> large enough to see: a mirror out of view is not drawn at all.</summary>
    public bool Shows(RenderTexture texture, Camera? view, int width, int height)
    {
        if (view == null) return false;
        var rc = ToRaylib(view, out float near, out float far);
        var viewM = Matrix4x4.CreateLookAt(rc.Position, rc.Target, rc.Up);
        float aspect = width / (float)Math.Max(1, height);
        var proj = view.Orthographic
            ? Matrix4x4.CreateOrthographic(rc.FovY * aspect, rc.FovY, near, far)
            : Matrix4x4.CreatePerspectiveFieldOfView(rc.FovY * MathUtil.Deg2Rad, aspect, near, far);
        ExtractPlanes(viewM * proj);
        float perUnit = view.Orthographic ? 1f / MathF.Max(rc.FovY, 1e-3f) : 0.5f / MathF.Tan(rc.FovY * MathUtil.Deg2Rad * 0.5f);
        foreach (var r in _renderers)
        {
            if (!ReferenceEquals(r.Material.CameraTexture, texture)) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var centre = Vector3.Transform((r.Mesh.BoundsMin + r.Mesh.BoundsMax) * 0.5f, world);
            float radius = Radius(r);
            if (!InFrustum(centre, radius)) continue;
            float dist = MathF.Max(Vector3.Distance(centre, rc.Position), 1e-3f);
            float share = view.Orthographic ? radius * perUnit : radius * perUnit / dist;
            if (share >= MinShownHeight) return true;
        }
        return false;
    }

    // A quad's or a plane's bounds are a unit box, but the surface is flat: its depth must not make a small mirror
    // count as large.
    private static float Radius(MeshRenderer r)
    {
        var s = r.Transform.LossyScale;
        var e = (r.Mesh.BoundsMax - r.Mesh.BoundsMin) * 0.5f * new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        if (r.Mesh.Shape == MeshShape.Quad) e.Z = 0f;
        else if (r.Mesh.Shape == MeshShape.Plane) e.Y = 0f;
        return e.Length();
    }

    /// <summary>Cameras that draw into a part of the screen (the minimap), lowest depth first.</summary>
    public List<Camera> InsetCameras()
    {
        _insets.Clear();
        foreach (var c in _cameras)
            if (c.TargetTexture == null && (c.Viewport.Width < 1f || c.Viewport.Height < 1f) && c.Viewport.Width > 0f && c.Viewport.Height > 0f) _insets.Add(c);
        for (int i = 1; i < _insets.Count; i++)
        {
            var c = _insets[i];
            int j = i - 1;
            while (j >= 0 && _insets[j].Depth > c.Depth) { _insets[j + 1] = _insets[j]; j--; }
            _insets[j + 1] = c;
        }
        return _insets;
    }

    /// <summary>Draws the scene as <paramref name="camera"/> sees it (the main camera when null); an inset view
    /// (the minimap) skips the screen-space glare.</summary>
    public void Render(Scene scene, int width, int height, QualityProfile q, float time, Camera? camera = null)
    {
        _frame++;
        Stats = default;
        Stats.ShadowCasters = _shadowOn ? _sunCasters : 0;
        var settings = scene.Render;
        bool inset = camera != null;
        _inset = inset;
        var cam = camera ?? MainCamera();
        var rc = ToRaylib(cam, out float near, out float far);
        if (!inset && FreeView is { Active: true } free)
        {
            // Photo mode: the lens of the camera it began from, at the free camera's place.
            cam = free.Source ?? cam;
            rc = ToRaylib(cam, out near, out far);
            rc.Position = free.Position;
            rc.Target = free.Position + free.Forward;
            rc.Up = free.Up;
        }
        // The map's ground picture is taken north up over a square larger than the map shows.
        if (_groundView is { } gv) rc = gv;
        _mapPass = _groundView != null ? MapPass.Ground : inset && _groundReady && ReferenceEquals(camera, _groundCamera) ? MapPass.Movers : MapPass.All;
        _groundReady = false;
        _camPos = rc.Position;
        _camForward = Vector3.Normalize(rc.Target - rc.Position);
        if (!inset) UpdateWetness(time);

        DrawSky(settings, cam, width, height);

        Rl.Rlgl.SetClipPlanes(near, far);
        Rl.Raylib.BeginMode3D(rc);
        var view = Matrix4x4.CreateLookAt(rc.Position, rc.Target, rc.Up);
        float aspect = width / (float)Math.Max(1, height);
        var proj = cam is { Orthographic: true }
            ? Matrix4x4.CreateOrthographic(rc.FovY * aspect, rc.FovY, near, far)
            : Matrix4x4.CreatePerspectiveFieldOfView(rc.FovY * MathUtil.Deg2Rad, aspect, near, far);
        ExtractPlanes(view * proj);
        _orthographic = cam is { Orthographic: true };
        // Pixels per world unit: at unit distance for a perspective view, everywhere for an orthographic one.
        _pixelsPerUnit = _orthographic ? height / MathF.Max(rc.FovY, 1e-3f) : height * 0.5f / MathF.Tan(rc.FovY * MathUtil.Deg2Rad * 0.5f);

        if (_mapPass == MapPass.Movers) DrawMapGround(near, far);
        double t0 = Rl.Raylib.GetTime();
        int uploads = _cells.Uploads;
        // The ground picture keeps for seconds: the shadows of things that move stay out of it.
        SetFrameUniforms(settings, q, shadows: _shadowOn && _mapPass != MapPass.Ground);
        Sort(q);
        double t1 = Rl.Raylib.GetTime();

        _issued = _counted = 0;
        DrawBatches();
        DrawLive();
        Rl.Rlgl.DrawRenderBatchActive();
        FlushIfWorth(FlushVertices / 2);
        double t2 = Rl.Raylib.GetTime();
        Stats.CellUploads = _cells.Uploads - uploads;
        Stats.PrepareMs = (float)((t1 - t0) * 1000);
        Stats.OpaqueMs = (float)((t2 - t1) * 1000);

        DrawBlobShadows(settings);
        if (q.LampPools && _mapPass != MapPass.Movers) DrawLampPools(q);
        if (_mapPass != MapPass.Ground)
        {
            DrawLines(rc);
            DrawRain(q, time);
        }

        Rl.Rlgl.DisableDepthMask();
        DrawSingles(_transparent);
        if (_mapPass != MapPass.Ground) DrawTexts();
        Rl.Rlgl.EnableDepthMask();

        Rl.Raylib.EndMode3D();
        if (!inset) DrawFlares(rc, width, height);
        ReleaseStaleTexts();
        _mapPass = MapPass.All;
    }

    private enum MapPass { All, Ground, Movers }

    private MapPass _mapPass;

    /// <summary>
    /// The minimap's ground: what stands still (land, roads, flat things) drawn from above into a picture that covers
    /// more than the map shows, taken again when the map nears its edge or its light is a few seconds old. Each map
    /// frame then draws that picture and only what moves over it, so the map costs a few dozen draws, not a pass
    /// over the whole scene.
    /// </summary>
    private Rl.RenderTexture2D _ground;
    private bool _haveGround, _groundReady;
    private Rl.Camera3D? _groundView;
    private Camera? _groundCamera;
    private Scene? _groundScene;
    private Vector3 _groundCentre;
    private float _groundHalf, _groundTime;
    private QualityProfile _groundQuality;
    /// <summary>What the ground picture holds: a thing that settled after it was taken is drawn over it until the next.</summary>
    private readonly HashSet<MeshRenderer> _inGround = new(ReferenceEqualityComparer.Instance);

    /// <summary>Seconds a ground picture's light is kept: the clock, the lamps and the rain change slowly.</summary>
    internal const float GroundSeconds = 2f;

    /// <summary>Ground pictures taken so far.</summary>
    public int GroundPictures { get; private set; }

    /// <summary>Called before the map's own picture is begun (pictures do not nest): takes a new ground picture
    /// when the one held no longer covers what <paramref name="cam"/> shows, and marks it for the map's next pass.</summary>
    public void PrepareMapGround(Scene scene, Camera cam, int width, int height, QualityProfile q, float time)
    {
        _groundReady = false;
        if (!cam.Orthographic || width <= 0 || height <= 0) return;
        var t = cam.Transform;
        // A tilted map sees the sides of things: it draws everything each time.
        if (t.Forward.Y > -0.999f) return;
        float viewH = MathF.Max(0.01f, cam.OrthographicSize * 2f), viewW = viewH * width / height;
        float ppu = height / viewH;
        float halfDiag = 0.5f * MathF.Sqrt(viewW * viewW + viewH * viewH);
        float half = halfDiag * 1.5f;
        int px = (int)MathF.Ceiling(2f * half * ppu);
        if (px < 16 || px > 2048) return;
        var p = t.Position;
        var key = q with { RenderScale = 1f };
        bool fits = _haveGround && ReferenceEquals(_groundScene, scene) && ReferenceEquals(_groundCamera, cam)
            && _ground.Texture.Width == px && _groundQuality == key
            && MathF.Abs(p.X - _groundCentre.X) + halfDiag <= _groundHalf && MathF.Abs(p.Z - _groundCentre.Z) + halfDiag <= _groundHalf
            && MathF.Abs(p.Y - _groundCentre.Y) < 0.01f && time >= _groundTime && time - _groundTime < GroundSeconds;
        if (!fits)
        {
            if (_haveGround && _ground.Texture.Width != px)
            {
                Rl.Raylib.UnloadRenderTexture(_ground);
                _haveGround = false;
            }
            if (!_haveGround)
            {
                _ground = Rl.Raylib.LoadRenderTexture(px, px);
                _haveGround = true;
            }
            _groundView = new Rl.Camera3D(p, p - Vector3.UnitY, -Vector3.UnitZ, 2f * half, Rl.CameraProjection.Orthographic);
            _groundCamera = cam;
            _groundScene = scene;
            _groundCentre = p;
            _groundHalf = half;
            _groundTime = time;
            _groundQuality = key;
            _inGround.Clear();
            Rl.Raylib.BeginTextureMode(_ground);
            Render(scene, px, px, q, time, cam);
            Rl.Raylib.EndTextureMode();
            _groundView = null;
            GroundPictures++;
        }
        _groundReady = true;
    }

    /// <summary>The ground picture as a square in the world under the map's camera, behind everything else.</summary>
    private void DrawMapGround(float near, float far)
    {
        var c = _groundCentre;
        float h = _groundHalf, y = c.Y - (near + far) * 0.5f;
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableDepthMask();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.SetTexture(_ground.Texture.Id);
        Rl.Rlgl.Begin(Rl.DrawMode.Quads);
        Rl.Rlgl.Color4ub(255, 255, 255, 255);
        // Pictures are stored bottom row first; the picture's top is north (-z).
        Rl.Rlgl.TexCoord2f(0f, 1f); Rl.Rlgl.Vertex3f(c.X - h, y, c.Z - h);
        Rl.Rlgl.TexCoord2f(0f, 0f); Rl.Rlgl.Vertex3f(c.X - h, y, c.Z + h);
        Rl.Rlgl.TexCoord2f(1f, 0f); Rl.Rlgl.Vertex3f(c.X + h, y, c.Z + h);
        Rl.Rlgl.TexCoord2f(1f, 1f); Rl.Rlgl.Vertex3f(c.X + h, y, c.Z - h);
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.EnableDepthMask();
    }

    private void DrawSky(RenderSettings s, Camera? cam, int w, int h)
    {
        var bg = cam?.Background ?? new Color(0.45f, 0.65f, 0.9f);
        if (s.Skybox == null)
        {
            Rl.Raylib.ClearBackground(ToRl(bg));
            return;
        }
        float blend = MathUtil.Clamp01(s.Skybox.GetFloat("_Blend"));
        var tint = s.Skybox.Color;
        var dayTop = new Color(0.22f, 0.45f, 0.85f) * tint;
        var dayHorizon = new Color(0.68f, 0.82f, 0.97f) * tint;
        var nightTop = new Color(0.005f, 0.01f, 0.04f);
        var nightHorizon = new Color(0.04f, 0.06f, 0.13f);
        var top = Color.Lerp(dayTop, nightTop, blend);
        var horizon = Color.Lerp(dayHorizon, nightHorizon, blend);
        if (_wet > 0f)
        {
            // Overcast: the blue goes to a low grey of the same hour's brightness, darker overhead.
            top = Color.Lerp(top, Grey(top, 0.62f), _wet);
            horizon = Color.Lerp(horizon, Grey(horizon, 0.78f), _wet);
        }
        if (s.Fog)
        {
            var f = SceneLighting.RainyFog(new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B), _wet);
            horizon = Color.Lerp(horizon, new Color(f.X, f.Y, f.Z), 0.6f + 0.3f * _wet);
        }
        // The horizon sits where the camera's pitch puts it.
        float pitch = MathF.Asin(Math.Clamp(_camForward.Y, -1f, 1f));
        float fov = (cam?.FieldOfView ?? 60f) * MathUtil.Deg2Rad;
        float hy = h * (0.5f + MathF.Tan(pitch) / (2f * MathF.Tan(fov / 2f)));
        int horizonY = (int)Math.Clamp(hy, -h, 2 * h);
        Rl.Raylib.ClearBackground(ToRl(horizon));
        if (horizonY > 0) Rl.Raylib.DrawRectangleGradientV(0, 0, w, horizonY, ToRl(top), ToRl(horizon));
        if (blend > 0.5f && horizonY > 0 && _wet < 0.5f)
        {
            // A few fixed stars; they fade in as night falls.
            byte a = (byte)(255 * MathUtil.Clamp01((blend - 0.5f) * 2f));
            var star = new Rl.Color((byte)255, (byte)255, (byte)240, a);
            for (int i = 0; i < 90; i++)
            {
                uint k = StarHash((uint)i);
                int x = (int)(k % (uint)w);
                int y = (int)(StarHash(k) % (uint)Math.Max(1, horizonY));
                Rl.Raylib.DrawPixel(x, y, star);
                if (i % 7 == 0) Rl.Raylib.DrawPixel(x + 1, y, star);
            }
        }
    }

    private static Color Grey(Color c, float k)
    {
        float l = (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) * k;
        return new Color(l, l * 1.02f, l * 1.06f);
    }

    private static uint StarHash(uint x)
    {
        x ^= x >> 16; x *= 0x7FEB352Du; x ^= x >> 15; x *= 0x846CA68Bu; x ^= x >> 16;
        return x;
    }

    private Light? SunOf(RenderSettings s)
    {
        var sun = s.Sun;
        if (sun != null && sun.IsActiveAndEnabled) return sun;
        foreach (var l in _lights) if (l.Type == LightType.Directional) return l;
        return null;
    }

    /// <summary>Brings the road's wetness towards the weather: soaked while rain falls, drying when it stops.
    /// Called once a frame, from the main view.</summary>
    private void UpdateWetness(float time)
    {
        float target = _rain.Count > 0 ? 1f : 0f;
        float dt = float.IsNaN(_lastWetTime) ? 1e6f : Math.Clamp(time - _lastWetTime, 0f, 0.25f);
        // A scene that opens in rain starts wet.
        if (float.IsNaN(_lastWetTime)) _wet = target;
        else _wet = target > _wet ? MathF.Min(target, _wet + dt / WetSeconds) : MathF.Max(target, _wet - dt / WetSeconds);
        _lastWetTime = time;
    }

    private void SetFrameUniforms(RenderSettings s, QualityProfile q, bool shadows)
    {
        var amb = s.AmbientLight;
        var sun = SunOf(s);
        var sunDir = -Vector3.UnitY;
        var sunColor = Vector3.Zero;
        if (sun != null)
        {
            sunDir = Vector3.Normalize(sun.Transform.Forward);
            sunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * MathF.Max(0f, sun.Intensity);
        }
        var fc = s.FogColor;
        float density = s.Fog ? MathF.Max(0f, s.FogDensity) : 0f;
        _light = SceneLighting.For(sunColor, sunDir, new Vector3(amb.R, amb.G, amb.B), new Vector3(fc.R, fc.G, fc.B), density, _wet);
        _fogDensity = _light.FogDensity;
        var shaded = q.WetRoads ? _light : _light with { Wet = 0f };

        _chosenLights.Clear();
        // Street lamps are out by day and come up through dusk.
        bool lampsLit = _light.Night > 0.02f;
        foreach (var l in _lights)
            if (l.Type != LightType.Directional && l.Intensity > 0f && l.Range > 0f && (lampsLit || !l.NightOnly)) _chosenLights.Add(l);
        _chosenLights.Sort(_byCameraDistance);
        int n = Math.Min(Math.Min(q.LightsPerFrame, MaxLights), _chosenLights.Count);
        _pooled = n;
        for (int i = 0; i < n; i++)
        {
            var l = _chosenLights[i];
            var p = l.Transform.Position;
            // By day a lamp lights its lens and a small patch, not the road: weaker and shorter than at night.
            _lightPos[i] = new Vector4(p, l.Range * _light.LampReach);
            float cosOuter = l.Type == LightType.Spot ? MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathUtil.Deg2Rad) : -2f;
            _lightDir[i] = new Vector4(Vector3.Normalize(l.Transform.Forward), cosOuter);
            float gain = l.NightOnly ? _light.Night : _light.LampGain;
            _lightColor[i] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * (l.Intensity * gain);
        }
        Stats.Lights = n;
        int samples = shadows ? q.ShadowSamples : 0;
        var lightVP = _shadow.LightViewProjection;
        foreach (var shader in _shaders)
        {
            shader.SetFrame(_camPos, shaded, sunDir, n, _lightPos, _lightDir, _lightColor);
            shader.SetShadow(lightVP, samples, _shadow.ShaderTexel);
        }
    }

    /// <summary>
    /// The sun's shadow map for this frame, before any view is drawn: at the levels that have one, by day, over a
    /// square just ahead of the main (or the photo mode's) camera, which is where the bus is in every view.
    /// </summary>
    public void DrawShadowMap(Scene scene, QualityProfile q)
    {
        _shadowOn = false;
        _sunCasters = 0;
        var sun = SunOf(scene.Render);
        if (!q.Shadows || q.ShadowMapSize <= 0 || sun == null || sun.Intensity <= 0.01f) return;
        var sunDir = Vector3.Normalize(sun.Transform.Forward);
        // A sun under the horizon, or grazing it, throws shadows too long to be worth a pass.
        if (sunDir.Y > -0.08f) return;
        var cam = MainCamera();
        if (cam == null) return;
        Vector3 pos, fwd;
        if (FreeView is { Active: true } free) { pos = free.Position; fwd = free.Forward; }
        else { pos = cam.Transform.Position; fwd = cam.Transform.Forward; }
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : -Vector3.UnitZ;
        _shadow.Begin(pos + fwd * (q.ShadowReach * 0.5f), q.ShadowReach, q.ShadowMapSize);
        foreach (var r in _renderers)
        {
            if (!r.CastShadows) continue;
            var m = r.Material;
            if (m.Unlit || m.Transparent || m.Color.A < 0.999f || m.CameraTexture != null) continue;
            var mesh = r.Mesh;
            if (mesh.Shape is MeshShape.Plane or MeshShape.Quad) continue;
            // Far pivots go before their matrix is worked out: no caster reaches further than this from its pivot.
            if (!_shadow.Near(r.Transform.Position, 80f)) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
            var sc = r.Transform.LossyScale;
            float radius = ((mesh.BoundsMax - mesh.BoundsMin) * 0.5f * new Vector3(MathF.Abs(sc.X), MathF.Abs(sc.Y), MathF.Abs(sc.Z))).Length();
            // Hills and the ground itself only receive.
            if (radius > 40f || !_shadow.Near(centre, radius)) continue;
            _shadow.Add(ShadowShape(mesh), PrimitiveGeometry.IsRound(mesh.Shape) ? PrimitiveGeometry.Coarse : PrimitiveGeometry.Full, world);
        }
        _sunCasters = _shadow.Casters;
        _shadow.End(_gpu, sunDir);
        if (!_shadow.Ready) return;
        _shadow.Bind();
        _shadowOn = true;
    }

    /// <summary>A shadow map's texel is a hand's breadth: a model's plain version throws the same shadow.</summary>
    internal const float ShadowPlainFrom = 60f;

    private static Mesh ShadowShape(Mesh mesh)
    {
        var m = mesh;
        while (m.Far is { Vertices.Length: > 0 } f && m.FarFrom <= ShadowPlainFrom) m = f;
        return m;
    }

    /// <summary>The minimap's top view is a couple of pixels a metre: it draws everything as it would be drawn
    /// from at least this far, plain land, cars as boxes, no kerbs or painted lines.</summary>
    internal const float MapSeenFrom = 400f;

    /// <summary>A mirror's picture is a few times smaller than the screen's: its things are drawn as from this many
    /// times further.</summary>
    internal const float MirrorSeenScale = 3f;

    /// <summary>The distance that picks a thing's version: Auto's cut reads it longer, a mirror longer still, the
    /// minimap as far.</summary>
    private float Seen(float distance, float cut) =>
        !_inset ? distance * cut : _orthographic ? MathF.Max(distance * cut, MapSeenFrom) : distance * cut * MirrorSeenScale;

    private void Sort(QualityProfile q)
    {
        _transparent.Clear(); _shadowCasters.Clear(); _live.Clear();
        // Beyond this distance fog leaves less than half a percent of a lit surface's own colour.
        float fogLimit = _fogDensity > 0f ? 5.3f / _fogDensity : float.MaxValue;
        Stats.Renderers = _renderers.Count;
        // Only the main view bakes: an inset sees the same objects and must not count as a second frame.
        bool bake = !_inset;
        if (bake) _cells.BeginFrame(_frame);
        // A mirror's small picture of what lies behind the bus needs the near road, not the far town.
        float drawDistance = _inset && !_orthographic ? MathF.Min(q.DrawDistance, MirrorDrawDistance) : q.DrawDistance;
        // Auto's far-detail knob: every distance that picks a plainer version reads this many times longer.
        float cut = MathF.Max(1f, q.DetailCut);
        drawDistance /= cut;
        _detailCut = cut;
        foreach (var r in _renderers)
        {
            // Hidden from the cab's own view only: a free camera flown out of it sees the whole bus.
            if (r.HiddenFromMainView && !_inset && FreeView is not { Active: true }) continue;
            // In the map's ground picture, only what stands still; over it, all the picture does not hold as it is.
            if (_mapPass == MapPass.Ground)
            {
                if (!_cells.IsStill(r)) continue;
                _inGround.Add(r);
            }
            else if (_mapPass == MapPass.Movers && _cells.IsStill(r) && _inGround.Contains(r)) continue;
            var mesh = r.Mesh;
            var world = r.Transform.LocalToWorldMatrix;
            var bmin = mesh.BoundsMin;
            var bmax = mesh.BoundsMax;
            var centre = Vector3.Transform((bmin + bmax) * 0.5f, world);
            var s = r.Transform.LossyScale;
            float radius = ((bmax - bmin) * 0.5f * new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z))).Length();
            float dist = Vector3.Distance(centre, _camPos);
            // Over the ground picture nothing hides what lies under the land: the sky's discs (the moon by day)
            // would show through it.
            if (_mapPass == MapPass.Movers && r.Material.Unlit && radius >= MapKeepsRadius)
            {
                Stats.Culled++;
                continue;
            }
            // The map reads the roads and the land, and the vehicles on them: what stands up from the ground (trees,
            // houses, lamps, people) is only clutter from above and costs a whole pass's worth of calls.
            if (_orthographic && _inset && radius < MapKeepsRadius && HeightOf(world, bmin, bmax) > MapFlat && !_cells.IsMover(r))
            {
                Stats.Culled++;
                continue;
            }
            // Far small things go; far big things (hills, the sun and moon) stay. Lit things lost in the fog go too.
            float pixels = _orthographic ? radius * _pixelsPerUnit : radius * _pixelsPerUnit / MathF.Max(dist, 1e-3f);
            bool tooFar = dist - radius > drawDistance && radius < dist * 0.025f
                || dist - radius > fogLimit && !r.Material.Unlit
                || pixels < (_inset ? InsetTinyPixels : TinyPixels);
            bool transparent = r.Material.Transparent || r.Material.Color.A < 0.999f;
            bool live = r.Material.CameraTexture != null;
            StaticCells.Cell? cell = null;
            // A mirror's picture changes every frame: it never goes into a merged mesh.
            bool baked = !live && (bake ? _cells.Track(r, radius, !transparent, out cell) : _cells.IsBaked(r, out cell));
            if (tooFar || !InFrustum(centre, radius))
            {
                Stats.Culled++;
                continue;
            }
            if (!baked && !live && !transparent && radius > MeshChunks.SizeFor(mesh))
            {
                var pieces = MeshChunks.For(mesh);
                if (pieces.Length > 0)
                {
                    AddPieces(r, pieces, world, s, drawDistance, fogLimit);
                    continue;
                }
            }
            var item = new DrawItem { Renderer = r, World = world, Distance = dist };
            // Round shapes small on screen use fewer vertices.
            int detail = PrimitiveGeometry.ForPixels(pixels / cut);
            float seen = Seen(dist, cut);
            if (baked)
            {
                if (!cell!.Visible) _visibleCells.Add(cell);
                cell.Visible = true;
                cell.PixelsPerRadius = MathF.Max(cell.PixelsPerRadius, pixels / cut / MathF.Max(radius, 1e-6f));
                cell.Distance = MathF.Min(cell.Distance, seen);
                Stats.Drawn++;
                if (!_inset) Stats.Baked++;
            }
            else if (live) _live.Add(item);
            else if (transparent) _transparent.Add(item);
            else if (mesh.Far != null && seen > mesh.FarFrom)
            {
                // A detail that ends at a distance goes only when the whole of it is past that distance.
                var far = Mesh.StandInAt(mesh, float.IsFinite(MeshChunks.EndsAt(mesh)) ? Seen(dist - radius, cut) : seen);
                if (far.Vertices.Length > 0) AddToBatch(r, far, world, PrimitiveGeometry.Full, radius);
            }
            else AddToBatch(r, world, detail, radius);
            // Blobs where the sun's shadow map does not reach: at the lower levels, and beyond its square.
            if (r.CastShadows && !r.Material.Unlit && dist < 80f && radius < 12f && !(_shadowOn && _shadow.Near(centre, 0f))) _shadowCasters.Add(item);
        }
        if (bake) _cells.EndFrame();
        _transparent.Sort(_backToFront);
    }

    /// <summary>The minimap leaves out what rises more than this from the ground, unless it moves.</summary>
    internal const float MapFlat = 0.6f;
    /// <summary>Land, hills and long roads stay on the map whatever their height.</summary>
    private const float MapKeepsRadius = 24f;
    /// <summary>How far a mirror sees.</summary>
    internal const float MirrorDrawDistance = 200f;

    /// <summary>Height in the world of a mesh's bounds under a placement.</summary>
    private static float HeightOf(in Matrix4x4 world, Vector3 bmin, Vector3 bmax)
    {
        var e = bmax - bmin;
        return MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z;
    }

    /// <summary>The pieces of a long mesh that this view shows, each culled as an object of its own.</summary>
    private float _detailCut = 1f;

    private void AddPieces(MeshRenderer r, MeshChunks.Piece[] pieces, Matrix4x4 world, Vector3 scale, float drawDistance, float fogLimit)
    {
        float grow = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        bool unlit = r.Material.Unlit;
        float tiny = _inset ? InsetTinyPixels : TinyPixels;
        // A detail that ends at a distance (kerbs, painted lines): whole pieces past it are left out.
        float endsAt = MeshChunks.EndsAt(r.Mesh);
        foreach (var p in pieces)
        {
            var centre = Vector3.Transform(p.Centre, world);
            float radius = p.Radius * grow;
            float dist = Vector3.Distance(centre, _camPos);
            if (Seen(dist - radius, _detailCut) > endsAt)
            {
                Stats.Culled++;
                continue;
            }
            float pixels = _orthographic ? radius * _pixelsPerUnit : radius * _pixelsPerUnit / MathF.Max(dist, 1e-3f);
            bool tooFar = dist - radius > drawDistance && radius < dist * 0.025f
                || dist - radius > fogLimit && !unlit
                || pixels < tiny;
            if (tooFar || !InFrustum(centre, radius))
            {
                Stats.Culled++;
                continue;
            }
            // A piece of a mesh with plainer stand-ins takes its own once the whole of it is past their distance.
            var drawn = p.Mesh.Far == null ? p.Mesh : Mesh.StandInAt(p.Mesh, Seen(dist - radius, _detailCut));
            if (drawn.Vertices.Length > 0) AddToBatch(r, drawn, world, PrimitiveGeometry.Full, radius);
        }
    }

    /// <summary>A material's light of its own this frame: its night glow comes up as the light goes.</summary>
    private Color Glowing(Material m)
    {
        var g = m.NightEmission;
        if (_light.Night <= 0f || g.R + g.G + g.B <= 0f) return m.Emission;
        var e = m.Emission;
        float k = _light.Night;
        return new Color(e.R + g.R * k, e.G + g.G * k, e.B + g.B * k, 1f);
    }

    private void AddToBatch(MeshRenderer r, Matrix4x4 world, int detail, float radius) => AddToBatch(r, r.Mesh, world, detail, radius);

    private void AddToBatch(MeshRenderer r, Mesh drawn, Matrix4x4 world, int detail, float radius)
    {
        var m = r.Material;
        if (!PrimitiveGeometry.IsRound(drawn.Shape)) detail = PrimitiveGeometry.Full;
        int smooth = (int)(MathUtil.Clamp01(m.Smoothness) * 10f + 0.5f);
        var key = (drawn, m.MainTexture, (smooth << 3) | (m.Unlit ? 1 : 0) | (detail << 1));
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new Batch { Mesh = drawn, Texture = m.MainTexture, Unlit = m.Unlit, Detail = detail, Smoothness = smooth / 10f };
            _batches[key] = batch;
        }
        if (batch.Count == 0)
        {
            _activeBatches.Add(batch);
            batch.LastUsed = _frame;
            batch.Radius = 0f;
        }
        batch.Radius = MathF.Max(batch.Radius, radius);
        if (batch.Count == batch.Instances.Length) Array.Resize(ref batch.Instances, batch.Count * 2);
        // The spare column of the affine matrix carries colour and packed emission to the instanced shader.
        var c = m.Color;
        var e = Glowing(m);
        world.M14 = c.R; world.M24 = c.G; world.M34 = c.B;
        world.M44 = GpuResources.ToByte(e.R) * 65536f + GpuResources.ToByte(e.G) * 256f + GpuResources.ToByte(e.B);
        batch.Instances[batch.Count++] = world;
    }

    /// <summary>
    /// A software driver starts shading only when its commands are flushed, and every flush makes it walk the
    /// screen's tiles once more. A flush pays only when enough vertex work sits behind it for the driver's threads
    /// to chew on while this thread issues the rest, so it is decided by the vertices issued since the last one.
    /// Every 15 000: with far detail plain the driver's threads were idle until the end of the frame and then took a
    /// third of it (City 3 at Auto, 20.4 against 23.8 ms a frame).
    /// </summary>
    internal const int FlushVertices = 15_000;
    private long _issued, _counted;

    private void FlushIfWorth(int vertices)
    {
        Stats.Vertices += (int)(_issued - _counted);
        _counted = _issued;
        if (_issued < vertices) return;
        _counted = 0;
        GlFlush.Now();
        _issued = 0;
        Stats.Flushes++;
    }

    private readonly List<StaticCells.Cell> _visibleCells = new();
    private static readonly Comparison<StaticCells.Cell> NearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

    private void DrawCells()
    {
        bool culling = true;
        _merged.Material.Maps[0].Color = Rl.Color.White;
        var identity = Matrix4x4.Identity;
        // Near first, so hidden pixels further back fail the depth test before they are shaded.
        _visibleCells.Sort(NearFirst);
        foreach (var c in _visibleCells)
        {
            c.Visible = false;
            if (c.TwoSided == culling)
            {
                if (c.TwoSided) Rl.Rlgl.DisableBackfaceCulling(); else Rl.Rlgl.EnableBackfaceCulling();
                culling = !c.TwoSided;
            }
            _merged.SetDraw(Color.Black, c.Unlit, c.Smoothness);
            _merged.SetTexture(_gpu.GetTexture(c.Texture), c.Texture == null);
            var meshes = _cells.MeshesFor(c);
            // The next view (the minimap) picks its own detail.
            c.PixelsPerRadius = 0f;
            c.Distance = float.MaxValue;
            for (int i = 0; i < meshes.Count; i++)
            {
                Rl.Raylib.DrawMesh(meshes[i], _merged.Material, identity);
                _issued += meshes[i].VertexCount;
                Stats.Batches++;
            }
            FlushIfWorth(FlushVertices);
        }
        _visibleCells.Clear();
        if (!culling) Rl.Rlgl.EnableBackfaceCulling();
    }

    private void DrawBatches()
    {
        double t0 = Rl.Raylib.GetTime();
        DrawCells();
        Stats.CellsMs = (float)((Rl.Raylib.GetTime() - t0) * 1000);
        bool culling = true;
        _instanced.Material.Maps[0].Color = Rl.Color.White;
        // Small pieces first and the ground last: most of the screen is ground, and what already covers it
        // (road, kerbs, cars) then fails the depth test there before a pixel of ground is shaded.
        for (int i = 1; i < _activeBatches.Count; i++)
        {
            var x = _activeBatches[i];
            int j = i - 1;
            while (j >= 0 && _activeBatches[j].Radius > x.Radius) { _activeBatches[j + 1] = _activeBatches[j]; j--; }
            _activeBatches[j + 1] = x;
        }
        foreach (var b in _activeBatches)
        {
            if (_gpu.TryGetMesh(b.Mesh, out var mesh, b.Detail))
            {
                // Planes, quads and generated ribbons are seen from both sides.
                bool wantCulling = b.Mesh.Shape is MeshShape.Box or MeshShape.Sphere or MeshShape.Cylinder or MeshShape.Capsule;
                if (wantCulling != culling)
                {
                    if (wantCulling) Rl.Rlgl.EnableBackfaceCulling(); else Rl.Rlgl.DisableBackfaceCulling();
                    culling = wantCulling;
                }
                _instanced.SetDraw(Color.Black, b.Unlit, b.Smoothness);
                _instanced.SetTexture(_gpu.GetTexture(b.Texture), b.Texture == null);
                _gpu.Instancing.Draw(mesh, _instanced.Material, b.Instances, b.Count);
                _issued += mesh.VertexCount * b.Count;
                Stats.Drawn += b.Count;
                Stats.Batches++;
                FlushIfWorth(FlushVertices);
            }
            b.Count = 0;
        }
        _activeBatches.Clear();
        if (!culling) Rl.Rlgl.EnableBackfaceCulling();
        if (_frame % 300 == 0)
        {
            foreach (var (k, b) in _batches) if (_frame - b.LastUsed > 600) _staleBatches.Add(k);
            foreach (var k in _staleBatches) _batches.Remove(k);
            _staleBatches.Clear();
        }
    }

    private void ExtractPlanes(Matrix4x4 m)
    {
        // Row-vector convention: clip = v * M, so planes come from the matrix columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1; _planes[1] = c4 - c1;
        _planes[2] = c4 + c2; _planes[3] = c4 - c2;
        _planes[4] = c3; _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
            if (len > 0) _planes[i] /= len;
        }
    }

    private bool InFrustum(Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }

    private void DrawSingles(List<DrawItem> items)
    {
        bool culling = true;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var r = it.Renderer;
            if (!_gpu.TryGetMesh(r.Mesh, out var mesh)) continue;
            bool wantCulling = r.Mesh.Shape is MeshShape.Box or MeshShape.Sphere or MeshShape.Cylinder or MeshShape.Capsule;
            if (wantCulling != culling)
            {
                if (wantCulling) Rl.Rlgl.EnableBackfaceCulling(); else Rl.Rlgl.DisableBackfaceCulling();
                culling = wantCulling;
            }
            var m = r.Material;
            _single.SetDraw(Glowing(m), m.Unlit, m.Smoothness);
            _single.Material.Maps[0].Color = ToRl(m.Color);
            _single.SetTexture(_gpu.GetTexture(m.MainTexture), m.MainTexture == null);
            Rl.Raylib.DrawMesh(mesh, _single.Material, Matrix4x4.Transpose(it.World));
            Stats.Drawn++;
        }
        if (!culling) Rl.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Mirror glass: the camera's last picture, unlit. Targets are stored bottom row first, so the surface
    /// is drawn flipped top to bottom (a quad or a box looks the same) to show the picture upright.</summary>
    private void DrawLive()
    {
        if (_live.Count == 0) return;
        var flip = Matrix4x4.CreateScale(1f, -1f, 1f);
        Rl.Rlgl.DisableBackfaceCulling();
        foreach (var it in _live)
        {
            var r = it.Renderer;
            if (!_gpu.TryGetMesh(r.Mesh, out var mesh)) continue;
            var m = r.Material;
            bool have = _gpu.TryGetTarget(m.CameraTexture!, out var picture);
            _single.SetDraw(m.Emission, true, 0f);
            // Before its first picture the glass is dark, not the white of an empty texture.
            _single.Material.Maps[0].Color = have ? ToRl(m.Color) : new Rl.Color(20, 22, 26, 255);
            _single.SetTexture(have ? picture : _gpu.White, !have);
            Rl.Raylib.DrawMesh(mesh, _single.Material, Matrix4x4.Transpose(flip * it.World));
            Stats.Drawn++;
        }
        Rl.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The cheap shadow: a soft dark disc on the ground under each nearby caster, darker in sunlight.</summary>
    private Matrix4x4[] _blobs = new Matrix4x4[64];
    private int _blobCount;

    /// <summary>A unit disc in XZ, opaque black at the centre and clear at the rim.</summary>
    private static readonly Mesh BlobDisc = MakeDisc(12, Color.Black);

    private static Mesh MakeDisc(int seg, Color centre)
    {
        var v = new Vector3[seg + 1];
        var col = new Color[seg + 1];
        var idx = new int[seg * 3];
        v[0] = Vector3.Zero;
        col[0] = new Color(centre.R, centre.G, centre.B, 1f);
        for (int i = 0; i < seg; i++)
        {
            float a = i * MathF.Tau / seg;
            v[i + 1] = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            col[i + 1] = new Color(centre.R, centre.G, centre.B, 0f);
            idx[i * 3] = 0; idx[i * 3 + 1] = i + 1; idx[i * 3 + 2] = i + 1 == seg ? 1 : i + 2;
        }
        var n = new Vector3[seg + 1];
        Array.Fill(n, Vector3.UnitY);
        return new Mesh(centre.R > 0f ? "pool" : "blob", v, idx, normals: n, colors: col);
    }

    private void DrawBlobShadows(RenderSettings s)
    {
        if (_shadowCasters.Count == 0) return;
        float sunK = 0.35f;
        if (s.Sun != null) sunK = 0.15f + 0.35f * MathUtil.Clamp01(s.Sun.Intensity);
        Rl.Rlgl.DisableDepthMask();
        Rl.Rlgl.DisableBackfaceCulling();
        foreach (var it in _shadowCasters)
        {
            var r = it.Renderer;
            if (r.Mesh.Shape is MeshShape.Plane or MeshShape.Quad) continue;
            var t = r.Transform;
            var root = t.Root;
            var m = it.World;
            var e = (r.Mesh.BoundsMax - r.Mesh.BoundsMin) * 0.5f;
            var centre = Vector3.Transform((r.Mesh.BoundsMax + r.Mesh.BoundsMin) * 0.5f, m);
            // The oriented box's reach along a world direction (its support), so turned parts (wheels) measure right.
            float Reach(Vector3 d) => MathF.Abs(m.M11 * d.X + m.M12 * d.Y + m.M13 * d.Z) * e.X
                + MathF.Abs(m.M21 * d.X + m.M22 * d.Y + m.M23 * d.Z) * e.Y
                + MathF.Abs(m.M31 * d.X + m.M32 * d.Y + m.M33 * d.Z) * e.Z;
            float bottom = centre.Y - Reach(Vector3.UnitY);
            // Only parts that stand on the ground leave a blob: a lone object, or a part whose bottom is level
            // with its root's pivot (a bus body, wheels), never a window or a sign up in the air.
            if (root != t && MathF.Abs(bottom - root.Position.Y) > 0.6f) continue;
            float ground = root != t ? root.Position.Y : bottom;
            // Blobs follow the heading of the whole vehicle.
            var right = root.Right; right.Y = 0;
            var fwd = root.Forward; fwd.Y = 0;
            if (right.LengthSquared() < 1e-6f || fwd.LengthSquared() < 1e-6f) { right = Vector3.UnitX; fwd = -Vector3.UnitZ; }
            right = Vector3.Normalize(right); fwd = Vector3.Normalize(fwd);
            float rx = Reach(right) * 1.2f, rz = Reach(fwd) * 1.1f;
            if (_blobCount == _blobs.Length) Array.Resize(ref _blobs, _blobCount * 2);
            var up = Vector3.UnitY;
            var b = new Matrix4x4(
                right.X * rx, right.Y * rx, right.Z * rx, 0,
                up.X, up.Y, up.Z, 0,
                -fwd.X * rz, -fwd.Y * rz, -fwd.Z * rz, 0,
                centre.X, ground + 0.03f, centre.Z, 0);
            _blobs[_blobCount++] = b;
        }
        Stats.Blobs = _blobCount;
        // One instanced draw for every blob: a disc whose vertex alpha fades to its rim, tinted by the sun's strength.
        if (_blobCount > 0 && _gpu.TryGetMesh(BlobDisc, out var disc))
        {
            _instanced.SetDraw(Color.Black, true, 0f);
            _instanced.Material.Maps[0].Color = new Rl.Color((byte)255, (byte)255, (byte)255, (byte)(255 * sunK));
            _instanced.SetTexture(_gpu.White, plain: true);
            _gpu.Instancing.Draw(disc, _instanced.Material, _blobs, _blobCount);
            _instanced.Material.Maps[0].Color = Rl.Color.White;
        }
        _blobCount = 0;
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.EnableDepthMask();
    }

    /// <summary>Lights past the frame's budget start here in <see cref="_chosenLights"/>.</summary>
    private int _pooled;
    private Matrix4x4[] _pools = new Matrix4x4[32];

    /// <summary>A unit disc in XZ, white at the centre and clear at the rim, for the light a lamp leaves on the road.</summary>
    private static readonly Mesh PoolDisc = MakeDisc(16, Color.White);

    /// <summary>Street lamps past the light budget still light the road: a soft pool of their colour added on the
    /// ground under each, in one draw.</summary>
    private void DrawLampPools(QualityProfile q)
    {
        float night = _light.Night;
        if (night <= 0.02f) return;
        int count = 0;
        float reach = q.DrawDistance * 0.5f;
        for (int i = _pooled; i < _chosenLights.Count; i++)
        {
            var l = _chosenLights[i];
            if (!l.NightOnly) continue;
            var p = l.Transform.Position;
            float ground = l.Transform.Root.Position.Y + 0.06f;
            float r = MathF.Max(1f, (p.Y - ground) * 0.9f);
            var centre = new Vector3(p.X, ground, p.Z);
            if (Vector3.Distance(centre, _camPos) > reach || !InFrustum(centre, r)) continue;
            float k = night * MathF.Min(1f, l.Intensity) * 0.3f;
            var c = l.Color;
            if (count == _pools.Length) Array.Resize(ref _pools, count * 2);
            var m = new Matrix4x4(
                r, 0, 0, c.R * k,
                0, 1, 0, c.G * k,
                0, 0, r, c.B * k,
                centre.X, centre.Y, centre.Z, 0);
            _pools[count++] = m;
        }
        Stats.LampPools = count;
        if (count == 0 || !_gpu.TryGetMesh(PoolDisc, out var disc)) return;
        Rl.Rlgl.DisableDepthMask();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Raylib.BeginBlendMode(Rl.BlendMode.Additive);
        _instanced.SetDraw(Color.Black, true, 0f);
        _instanced.Material.Maps[0].Color = Rl.Color.White;
        _instanced.SetTexture(_gpu.White, plain: true);
        _gpu.Instancing.Draw(disc, _instanced.Material, _pools, count);
        Rl.Raylib.EndBlendMode();
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.EnableDepthMask();
    }

    private void DrawLines(Rl.Camera3D rc)
    {
        if (_lines.Count == 0) return;
        Rl.Rlgl.DisableBackfaceCulling();
        foreach (var line in _lines)
        {
            var pts = line.Positions;
            if (pts.Length < 2) continue;
            var col = ToRl(line.Color);
            float hw = line.Width * 0.5f;
            var lift = new Vector3(0, line.Lift, 0);
            Rl.Rlgl.Begin(Rl.DrawMode.Triangles);
            Rl.Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            for (int i = 0; i + 1 < pts.Length; i++)
            {
                var a = (line.UseWorldSpace ? pts[i] : line.Transform.TransformPoint(pts[i])) + lift;
                var b = (line.UseWorldSpace ? pts[i + 1] : line.Transform.TransformPoint(pts[i + 1])) + lift;
                var dir = b - a;
                if (dir.LengthSquared() < 1e-8f) continue;
                var toCam = rc.Position - (a + b) * 0.5f;
                var side = Vector3.Cross(dir, toCam);
                if (side.LengthSquared() < 1e-8f) continue;
                side = Vector3.Normalize(side) * hw;
                Vtx(a - side); Vtx(a + side); Vtx(b + side);
                Vtx(a - side); Vtx(b + side); Vtx(b - side);
            }
            Rl.Rlgl.End();
        }
        Rl.Rlgl.EnableBackfaceCulling();
    }

    private static void Vtx(Vector3 v) => Rl.Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private void DrawRain(QualityProfile q, float time)
    {
        foreach (var e in _rain)
        {
            int n = Math.Min(e.MaxDrops, q.RainDrops);
            var centre = e.Transform.Position;
            var col = ToRl(e.Color);
            var fall = Vector3.Normalize(new Vector3(e.Wind.X, -MathF.Max(e.FallSpeed, 0.01f), e.Wind.Z)) * e.DropLength;
            Rl.Rlgl.Begin(Rl.DrawMode.Lines);
            Rl.Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            for (int i = 0; i < n; i++)
            {
                var p = centre + e.DropOffset(i, time);
                Vtx(p); Vtx(p + fall);
            }
            Rl.Rlgl.End();
            Stats.RainDrops += n;
        }
    }

    private void DrawTexts()
    {
        if (_texts.Count == 0) return;
        Rl.Rlgl.DisableBackfaceCulling();
        if (!_gpu.TryGetMesh(Mesh.Quad, out var quad)) return;
        _single.SetDraw(Color.Black, true, 0f);
        foreach (var t in _texts)
        {
            if (string.IsNullOrEmpty(t.Text)) continue;
            var tex = TextTexture(t.Text);
            float h = MathF.Max(0.01f, t.CharacterSize) * LineCount(t.Text);
            float w = h * tex.Width / tex.Height;
            var world = Matrix4x4.CreateScale(w, h, 1f) * t.Transform.LocalToWorldMatrix;
            var c = Vector3.Transform(Vector3.Zero, world);
            if (!InFrustum(c, MathF.Max(w, h))) continue;
            _single.Material.Maps[0].Color = ToRl(t.Color);
            _single.SetTexture(_gpu.GetTexture(tex), plain: false);
            Rl.Raylib.DrawMesh(quad, _single.Material, Matrix4x4.Transpose(world));
        }
        Rl.Rlgl.EnableBackfaceCulling();
    }

    private static int LineCount(string s)
    {
        int n = 1;
        foreach (char ch in s) if (ch == '\n') n++;
        return n;
    }

    private Texture2D TextTexture(string text)
    {
        if (_textTextures.TryGetValue(text, out var e))
        {
            _textTextures[text] = (e.tex, _frame);
            return e.tex;
        }
        var tex = _fonts.Rasterize(text, 64f, bold: true);
        _textTextures[text] = (tex, _frame);
        return tex;
    }

    private void ReleaseStaleTexts()
    {
        if (_frame % 300 != 0) return;
        foreach (var (k, v) in _textTextures) if (_frame - v.lastUsed > 600) _staleTexts.Add(k);
        foreach (var k in _staleTexts) _textTextures.Remove(k);
        _staleTexts.Clear();
    }

    private void DrawFlares(Rl.Camera3D rc, int w, int h)
    {
        if (_flares.Count == 0) return;
        Rl.Raylib.BeginBlendMode(Rl.BlendMode.Additive);
        foreach (var f in _flares)
        {
            var p = f.Transform.Position;
            var dir = p - rc.Position;
            if (Vector3.Dot(dir, _camForward) <= 0 || f.Brightness <= 0f) continue;
            var sp = Rl.Raylib.GetWorldToScreenEx(p, rc, w, h);
            if (sp.X < -w * 0.25f || sp.X > w * 1.25f || sp.Y < -h * 0.25f || sp.Y > h * 1.25f) continue;
            float k = MathUtil.Clamp01(f.Brightness);
            float size = h * 0.18f * MathF.Max(0.3f, f.Brightness);
            var c = f.Color;
            Rl.Raylib.DrawCircleGradient((int)sp.X, (int)sp.Y, size, ToRl(new Color(c.R, c.G, c.B, 0.8f * k)), new Rl.Color(0, 0, 0, 0));
            Rl.Raylib.DrawCircleGradient((int)sp.X, (int)sp.Y, size * 0.25f, ToRl(new Color(1f, 1f, 1f, k)), new Rl.Color(0, 0, 0, 0));
            // Ghosts along the line through the screen centre.
            var centre = new Vector2(w / 2f, h / 2f);
            var axis = centre - sp;
            for (int i = 1; i <= 3; i++)
            {
                var g = sp + axis * (0.6f * i);
                float gr = size * (0.18f + 0.1f * (i % 2));
                Rl.Raylib.DrawCircleGradient((int)g.X, (int)g.Y, gr, ToRl(new Color(c.R * 0.6f, c.G * 0.7f, c.B, 0.10f * k)), new Rl.Color(0, 0, 0, 0));
            }
        }
        Rl.Raylib.EndBlendMode();
    }

    internal static Rl.Color ToRl(Color c) =>
        new(GpuResources.ToByte(c.R), GpuResources.ToByte(c.G), GpuResources.ToByte(c.B), GpuResources.ToByte(c.A));

    public void Dispose()
    {
        _single.Dispose();
        _instanced.Dispose();
        _merged.Dispose();
        _cells.Dispose();
        _shadow.Dispose();
        if (_haveGround) Rl.Raylib.UnloadRenderTexture(_ground);
        _haveGround = false;
        _textTextures.Clear();
    }
}
