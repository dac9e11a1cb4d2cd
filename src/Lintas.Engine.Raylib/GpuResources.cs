/*
 * Maps engine meshes, textures and render textures to their raylib copies, creating each on first
 * request. BeginFrame advances the frame counter that lookups stamp into entries, and now and then
 * sweeps out entries whose stamp has grown old. TryGetMesh, GetTexture and Target create or
 * refresh entries, while TryGetTarget only finds a target that Target made earlier. The handles
 * returned stay owned by this class, so callers must not unload them or hold them across frames.
 * Everything here needs a live GL context, from the constructor to Dispose.
 */
using System.Numerics;
using Rl = Raylib_cs;

namespace Lintas.Engine.Raylib;

/// <summary>
/// Uploads engine meshes and textures on first use and keeps them while they are drawn. Textures upload again
/// when their version changes; anything not drawn for a while is released so scene changes do not leak.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// The sweep runs on every 120th frame only, so an entry really goes between 601 and 720 frames
    /// after its last use.
    /// </summary>
    private const int ReleaseAfterFrames = 600;

    private sealed class MeshEntry
    {
        public Rl.Mesh Mesh;
        public int LastUsed;
    }

    private sealed class TextureEntry
    {
        public Rl.Texture2D Texture;
        public int Version;
        public bool Smooth;
        public int LastUsed;
    }

    /// <summary>
    /// Keyed by shape and detail level, so equal primitives share one upload. These carry no
    /// last-used stamp and stay until Dispose.
    /// </summary>
    private readonly Dictionary<(MeshShape, int), Rl.Mesh> _primitives = new();
    /// <summary>
    /// Keyed by object identity: two meshes with equal contents get separate uploads.
    /// </summary>
    private readonly Dictionary<Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The stale lists are filled and emptied within one sweep, and kept as fields so that a sweep
    /// need not allocate new ones.
    /// </summary>
    private readonly List<Mesh> _staleMeshes = new();
    private readonly List<Texture2D> _staleTextures = new();
    private readonly Dictionary<RenderTexture, TargetEntry> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> _staleTargets = new();
    private int _frame;

    private sealed class TargetEntry
    {
        public Rl.RenderTexture2D Target;
        public int LastUsed;
        /// <summary>
        /// Set when Target hands the target out for drawing, which is what lets TryGetTarget offer
        /// its picture.
        /// </summary>
        public bool Drawn;
    }

    /// <summary>
    /// Stands in for a null texture; sampling white leaves the tint colour unchanged.
    /// </summary>
    public Rl.Texture2D White { get; private set; }

    public GpuResources()
    {
        var img = Rl.Raylib.GenImageColor(2, 2, Rl.Color.White);
        White = Rl.Raylib.LoadTextureFromImage(img);
        Rl.Raylib.UnloadImage(img);
    }

    public int MeshCount => _meshes.Count + _primitives.Count;
    public int TextureCount => _textures.Count;

    /// <summary>Instanced draws share one buffer for their matrices.</summary>
    public InstanceDraw Instancing { get; } = new();

    /// <summary>
    /// Call once per frame before any lookup, because lookups stamp entries with the number set
    /// here.
    /// </summary>
    public void BeginFrame()
    {
        _frame++;
        Instancing.BeginFrame();
        if (_frame % 120 != 0) return;
        foreach (var (m, e) in _meshes)
            if (_frame - e.LastUsed > ReleaseAfterFrames) _staleMeshes.Add(m);
        foreach (var m in _staleMeshes)
        {
            Rl.Raylib.UnloadMesh(_meshes[m].Mesh);
            _meshes.Remove(m);
        }
        _staleMeshes.Clear();
        foreach (var (t, e) in _targets)
            if (_frame - e.LastUsed > ReleaseAfterFrames) _staleTargets.Add(t);
        foreach (var t in _staleTargets)
        {
            Rl.Raylib.UnloadRenderTexture(_targets[t].Target);
            _targets.Remove(t);
        }
        _staleTargets.Clear();
        foreach (var (t, e) in _textures)
            if (_frame - e.LastUsed > ReleaseAfterFrames) _staleTextures.Add(t);
        foreach (var t in _staleTextures)
        {
            Rl.Raylib.UnloadTexture(_textures[t].Texture);
            _textures.Remove(t);
        }
        _staleTextures.Clear();
    }

    /// <summary>The uploaded mesh, or false for an empty generated mesh.</summary>
    public bool TryGetMesh(Mesh mesh, out Rl.Mesh gpu, int detail = PrimitiveGeometry.Full)
    {
        // Built-in shapes never reach the per-object cache, and detail matters only to them; a
        // custom mesh ignores it.
        if (mesh.Shape != MeshShape.Custom)
        {
            if (!_primitives.TryGetValue((mesh.Shape, detail), out gpu))
            {
                var g = PrimitiveGeometry.Build(mesh.Shape, detail);
                gpu = Upload(g.Positions.ToArray(), g.Normals.ToArray(), g.Uvs.ToArray(), null, g.Indices.ToArray());
                _primitives[(mesh.Shape, detail)] = gpu;
            }
            return true;
        }
        if (_meshes.TryGetValue(mesh, out var e))
        {
            // A cached mesh comes back as it was first uploaded; unlike for textures, no version
            // is compared.
            e.LastUsed = _frame;
            gpu = e.Mesh;
            return true;
        }
        // Fewer than three indices make no triangle. Nothing is cached here, so a mesh filled in
        // later is uploaded on a later call.
        if (mesh.Vertices.Length == 0 || mesh.Indices.Length < 3)
        {
            gpu = default;
            return false;
        }
        gpu = Upload(mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Colors, mesh.Indices);
        _meshes[mesh] = new MeshEntry { Mesh = gpu, LastUsed = _frame };
        return true;
    }

    /// <summary>Copies triangles into raylib's buffers; meshes past the 16-bit index limit are drawn unindexed.</summary>
    internal static Rl.Mesh Upload(Vector3[] pos, Vector3[] nrm, Vector2[] uv, Color[]? col, int[] idx)
    {
        // Up to 65535 vertices, the highest index is 65534 and fits a ushort. Beyond that each
        // triangle corner gets its own vertex: 70000 positions with 90000 indices become 30000
        // triangles and 90000 vertices.
        bool indexed = pos.Length <= ushort.MaxValue;
        int triCount = idx.Length / 3;
        int vc = indexed ? pos.Length : triCount * 3;
        var m = new Rl.Mesh { VertexCount = vc, TriangleCount = triCount };
        // Allocated with raylib's own allocator because UnloadMesh later frees these buffers with
        // its counterpart.
        m.Vertices = (float*)Rl.Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        m.Normals = (float*)Rl.Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        m.TexCoords = (float*)Rl.Raylib.MemAlloc((uint)(vc * 2 * sizeof(float)));
        // Colours are used only when there is one per position; otherwise the pointer stays null
        // and the fill loop skips them.
        if (col != null && col.Length == pos.Length) m.Colors = (byte*)Rl.Raylib.MemAlloc((uint)(vc * 4));
        for (int k = 0; k < vc; k++)
        {
            int i = indexed ? k : idx[k];
            // The unsigned cast turns a negative index into a huge one, so one comparison catches
            // both ends. A bad index falls back to vertex 0.
            if ((uint)i >= (uint)pos.Length) i = 0;
            var p = pos[i];
            m.Vertices[k * 3] = p.X; m.Vertices[k * 3 + 1] = p.Y; m.Vertices[k * 3 + 2] = p.Z;
            // Missing normals point straight up and missing texture coordinates become zero, so
            // short arrays are accepted.
            var n = i < nrm.Length ? nrm[i] : Vector3.UnitY;
            m.Normals[k * 3] = n.X; m.Normals[k * 3 + 1] = n.Y; m.Normals[k * 3 + 2] = n.Z;
            var t = i < uv.Length ? uv[i] : Vector2.Zero;
            m.TexCoords[k * 2] = t.X; m.TexCoords[k * 2 + 1] = t.Y;
            if (m.Colors != null)
            {
                var c = col![i];
                m.Colors[k * 4] = ToByte(c.R); m.Colors[k * 4 + 1] = ToByte(c.G);
                m.Colors[k * 4 + 2] = ToByte(c.B); m.Colors[k * 4 + 3] = ToByte(c.A);
            }
        }
        if (indexed)
        {
            m.Indices = (ushort*)Rl.Raylib.MemAlloc((uint)(triCount * 3 * sizeof(ushort)));
            // Indices get the same fallback to vertex 0, and a trailing one or two that form no
            // full triangle are dropped.
            for (int k = 0; k < triCount * 3; k++)
                m.Indices[k] = (uint)idx[k] < (uint)pos.Length ? (ushort)idx[k] : (ushort)0;
        }
        // False asks for static buffers, as the vertices are not rewritten after upload.
        Rl.Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Adds a half to round to nearest, then clamps: 0.5 gives 128, 1.2 gives 306 and is held at
    /// 255, and negatives end at 0.
    /// </summary>
    internal static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public Rl.Texture2D GetTexture(Texture2D? texture)
    {
        if (texture == null) return White;
        if (_textures.TryGetValue(texture, out var e))
        {
            e.LastUsed = _frame;
            // UpdateTexture overwrites the existing GPU texture at its uploaded size, so the
            // engine texture must keep its width and height when its version changes.
            if (e.Version != texture.Version)
            {
                e.Version = texture.Version;
                fixed (byte* p = texture.Pixels) Rl.Raylib.UpdateTexture(e.Texture, p);
            }
            if (e.Smooth != texture.Smooth)
            {
                e.Smooth = texture.Smooth;
                Rl.Raylib.SetTextureFilter(e.Texture, texture.Smooth ? Rl.TextureFilter.Bilinear : Rl.TextureFilter.Point);
            }
            return e.Texture;
        }
        Rl.Texture2D tex;
        fixed (byte* p = texture.Pixels)
        {
            // This image only borrows the pinned managed array for the upload, so it must never be
            // passed to UnloadImage.
            var img = new Rl.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            tex = Rl.Raylib.LoadTextureFromImage(img);
        }
        Rl.Raylib.SetTextureFilter(tex, texture.Smooth ? Rl.TextureFilter.Bilinear : Rl.TextureFilter.Point);
        Rl.Raylib.SetTextureWrap(tex, Rl.TextureWrap.Repeat);
        _textures[texture] = new TextureEntry { Texture = tex, Version = texture.Version, Smooth = texture.Smooth, LastUsed = _frame };
        return tex;
    }

    public int TargetCount => _targets.Count;

    /// <summary>The GPU target a camera draws <paramref name="texture"/> into, made or resized to this size.</summary>
    public Rl.RenderTexture2D Target(RenderTexture texture, int width, int height)
    {
        if (_targets.TryGetValue(texture, out var e))
        {
            e.LastUsed = _frame;
            if (e.Target.Texture.Width == width && e.Target.Texture.Height == height)
            {
                e.Drawn = true;
                return e.Target;
            }
            // A size change frees the old target first, so handles given out for it earlier are no
            // longer valid. The entry itself is reused.
            Rl.Raylib.UnloadRenderTexture(e.Target);
        }
        else
        {
            e = new TargetEntry();
            _targets[texture] = e;
        }
        e.Target = Rl.Raylib.LoadRenderTexture(width, height);
        Rl.Raylib.SetTextureFilter(e.Target.Texture, Rl.TextureFilter.Bilinear);
        e.LastUsed = _frame;
        e.Drawn = true;
        return e.Target;
    }

    /// <summary>The last picture a camera drew into <paramref name="texture"/>; false before its first.</summary>
    public bool TryGetTarget(RenderTexture texture, out Rl.Texture2D picture)
    {
        if (_targets.TryGetValue(texture, out var e) && e.Drawn)
        {
            // Showing the picture counts as use, so a target stays alive while it is displayed
            // even if no camera redraws it.
            e.LastUsed = _frame;
            picture = e.Target.Texture;
            return true;
        }
        picture = default;
        return false;
    }

    public void Dispose()
    {
        Instancing.Dispose();
        foreach (var e in _targets.Values) Rl.Raylib.UnloadRenderTexture(e.Target);
        _targets.Clear();
        foreach (var m in _primitives.Values) Rl.Raylib.UnloadMesh(m);
        foreach (var e in _meshes.Values) Rl.Raylib.UnloadMesh(e.Mesh);
        foreach (var e in _textures.Values) Rl.Raylib.UnloadTexture(e.Texture);
        _primitives.Clear();
        _meshes.Clear();
        _textures.Clear();
        Rl.Raylib.UnloadTexture(White);
    }
}
