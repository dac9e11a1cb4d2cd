using System.Numerics;
using Rl = Raylib_cs;

namespace Lintas.Engine.Raylib;

/// <summary>
/// The sun's shadow around the view: one depth picture taken from the sun over a square that follows the camera
/// (so the bus and what stands near it), drawn once a frame before every view and sampled by the lit shader.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private sealed class Batch
    {
        public Matrix4x4[] Instances = new Matrix4x4[16];
        public int Count;
        public Mesh Mesh = null!;
        public int Detail;
    }

    private readonly Rl.Shader _shader;
    private Rl.Material _material;
    private readonly Dictionary<(Mesh, int), Batch> _batches = new();
    private readonly List<Batch> _active = new();
    private uint _fbo, _depth;
    private int _size;

    /// <summary>The sun's view and projection for the lit shader, valid after <see cref="End"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }
    public int Size => _size;
    public float Texel { get; private set; }
    /// <summary>One texel as the lit shader measures it: across the map, and in the map's depth.</summary>
    public Vector2 ShaderTexel => _size > 0 ? new Vector2(1f / _size, Texel / (Lift * 2f - 1f)) : Vector2.Zero;
    public Vector3 Focus { get; private set; }
    public float Reach { get; private set; }
    public int Casters { get; private set; }
    public bool Ready { get; private set; }

    /// <summary>Height of the sun's camera over the focus, and so the tallest thing that still casts.</summary>
    private const float Lift = 160f;

    public ShadowMap()
    {
        _shader = Rl.Raylib.LoadShaderFromMemory(SceneRenderer.ReadResource("shaders/depth_instanced.vs"), SceneRenderer.ReadResource("shaders/depth.fs"));
        if (!Rl.Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The shadow shader did not compile");
        _shader.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = Rl.Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _material = Rl.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    private void Ensure(int size)
    {
        if (size == _size && _fbo != 0) return;
        Release();
        _fbo = Rl.Rlgl.LoadFramebuffer();
        _depth = Rl.Rlgl.LoadTextureDepth(size, size, false);
        Rl.Rlgl.FramebufferAttach(_fbo, _depth, Rl.FramebufferAttachType.Depth, Rl.FramebufferAttachTextureType.Texture2D, 0);
        if (!Rl.Rlgl.FramebufferComplete(_fbo))
        {
            Release();
            return;
        }
        _size = size;
    }

    /// <summary>Starts a frame's map over a square of half-side <paramref name="reach"/> about <paramref name="focus"/>.</summary>
    public void Begin(Vector3 focus, float reach, int size)
    {
        Ready = false;
        Casters = 0;
        Reach = reach;
        Texel = 2f * reach / size;
        Ensure(size);
        // Step the square in whole texels, so its edges do not crawl over the ground as the bus drives.
        focus.X = MathF.Round(focus.X / Texel) * Texel;
        focus.Z = MathF.Round(focus.Z / Texel) * Texel;
        Focus = focus;
    }

    /// <summary>Whether something at <paramref name="centre"/> with this radius can throw a shadow into the square.</summary>
    public bool Near(Vector3 centre, float radius)
    {
        float r = Reach * 1.25f + radius;
        float dx = centre.X - Focus.X, dz = centre.Z - Focus.Z;
        return dx * dx + dz * dz < r * r;
    }

    public void Add(Mesh mesh, int detail, in Matrix4x4 world)
    {
        if (!_batches.TryGetValue((mesh, detail), out var b))
        {
            b = new Batch { Mesh = mesh, Detail = detail };
            _batches[(mesh, detail)] = b;
        }
        if (b.Count == 0) _active.Add(b);
        if (b.Count == b.Instances.Length) Array.Resize(ref b.Instances, b.Count * 2);
        b.Instances[b.Count++] = world;
        Casters++;
    }

    /// <summary>Draws the collected casters from the sun travelling along <paramref name="sunDir"/>.</summary>
    public void End(GpuResources gpu, Vector3 sunDir)
    {
        if (_fbo == 0)
        {
            foreach (var b in _active) b.Count = 0;
            _active.Clear();
            return;
        }
        var up = MathF.Abs(sunDir.Y) > 0.98f ? Vector3.UnitZ : Vector3.UnitY;
        var cam = new Rl.Camera3D(Focus - sunDir * Lift, Focus, up, 2f * Reach, Rl.CameraProjection.Orthographic);
        var target = new Rl.RenderTexture2D { Id = _fbo, Texture = new Rl.Texture2D { Width = _size, Height = _size } };
        Rl.Raylib.BeginTextureMode(target);
        Rl.Rlgl.ClearScreenBuffers();
        Rl.Rlgl.SetClipPlanes(1f, Lift * 2f);
        Rl.Raylib.BeginMode3D(cam);
        LightViewProjection = Rl.Raymath.MatrixMultiply(Rl.Rlgl.GetMatrixModelview(), Rl.Rlgl.GetMatrixProjection());
        // Both faces: open meshes cast too, and the shader's bias takes care of the faces that see the sun.
        Rl.Rlgl.DisableBackfaceCulling();
        foreach (var b in _active)
        {
            if (gpu.TryGetMesh(b.Mesh, out var mesh, b.Detail))
                gpu.Instancing.Draw(mesh, _material, b.Instances, b.Count);
            b.Count = 0;
        }
        _active.Clear();
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Raylib.EndMode3D();
        Rl.Raylib.EndTextureMode();
        Ready = true;
    }

    /// <summary>Puts the map where the lit shader samples it.</summary>
    public void Bind()
    {
        Rl.Rlgl.ActiveTextureSlot(LitShader.ShadowUnit);
        Rl.Rlgl.EnableTexture(_depth);
        Rl.Rlgl.ActiveTextureSlot(0);
    }

    private void Release()
    {
        if (_depth != 0) Rl.Rlgl.UnloadTexture(_depth);
        if (_fbo != 0) Rl.Rlgl.UnloadFramebuffer(_fbo);
        _depth = 0; _fbo = 0; _size = 0;
        Ready = false;
    }

    public void Dispose()
    {
        Release();
        Rl.Raylib.UnloadShader(_shader);
    }
}
