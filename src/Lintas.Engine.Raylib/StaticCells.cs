using System.Numerics;
using Rl = Raylib_cs;

namespace Lintas.Engine.Raylib;

/// <summary>
/// Opaque objects that have not moved or changed for a while are baked, grouped by place and surface, into a few
/// large meshes in world space. The software GL driver pays a fixed price for every instance of an instanced
/// draw, so roadside clutter that stands still costs far less this way. A baked object that moves, changes its
/// material, or disappears leaves its cell at once (the cell is rebuilt before the frame is drawn), and has to
/// stand still for longer before it is baked again.
/// </summary>
internal sealed unsafe class StaticCells : IDisposable
{
    private const float CellSize = 24f;
    /// <summary>Objects this large (hills, the ground) stay as they are: they would stretch a cell across the map.</summary>
    private const float MaxRadius = 24f;
    private const int FirstStableFrames = 30;
    private const int MaxStableFrames = 1200;
    private const int MaxMeshVertices = 10000;
    private const int MaxPartVertices = 60000;
    /// <summary>New cells built per frame, so a scene's first frames do not stall.</summary>
    private const int BuildsPerFrame = 6;

    internal sealed class Tracked
    {
        public MeshRenderer Renderer = null!;
        public int Version;
        public Mesh Mesh = null!;
        public Material Material = null!;
        public Color Color, Emission;
        public float Smoothness;
        public bool Unlit;
        public Texture2D? Texture;
        public int StableSince;
        public int StableNeeded = FirstStableFrames;
        public int SeenFrame;
        public Cell? Cell;
        public bool Baked;
    }

    public sealed class Cell
    {
        public (int, int, int, Texture2D?, int) Key;
        public Texture2D? Texture;
        public bool Unlit, TwoSided;
        public float Smoothness;
        internal readonly List<Tracked> Members = new();
        /// <summary>The cell's meshes per detail level, built when first wanted.</summary>
        public readonly List<Rl.Mesh>[] Parts = [new(), new(), new()];
        public readonly bool[] Built = new bool[PrimitiveGeometry.Levels];
        /// <summary>Members changed since the last build; a removal must be rebuilt before drawing.</summary>
        public bool Dirty, MustRebuild;
        public bool Visible;
        /// <summary>The finest detail any visible member wants this frame.</summary>
        public int Detail = PrimitiveGeometry.Tiny;
        /// <summary>Distance of the nearest visible member, to draw near cells first.</summary>
        public float Distance = float.MaxValue;
        public bool HasRound;
    }

    private readonly Dictionary<MeshRenderer, Tracked> _tracked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int, int, int, Texture2D?, int), Cell> _cells = new();
    private readonly List<Cell> _cellList = new();
    private readonly List<Cell> _dirty = new();
    private readonly List<MeshRenderer> _stale = new();
    private readonly List<Cell> _emptyCells = new();
    private readonly Dictionary<(MeshShape, int), Geometry> _shapes = new();
    private int _frame;

    public IReadOnlyList<Cell> Cells => _cellList;

    public void BeginFrame(int frame)
    {
        _frame = frame;
        foreach (var c in _cellList)
        {
            c.Visible = false;
            c.Detail = PrimitiveGeometry.Tiny;
            c.Distance = float.MaxValue;
        }
    }

    /// <summary>
    /// Notes one opaque renderer of this frame. True when it is baked into a cell that will draw it; the caller
    /// then only reports whether it would have been drawn and at which detail.
    /// </summary>
    public bool Track(MeshRenderer r, float radius, bool opaque, out Cell? cell)
    {
        cell = null;
        if (!_tracked.TryGetValue(r, out var t))
        {
            t = new Tracked { Renderer = r };
            Snapshot(t);
            t.StableSince = _frame;
            _tracked[r] = t;
        }
        t.SeenFrame = _frame;
        bool same = t.Version == r.Transform.Version && Same(t);
        if (!same)
        {
            if (t.Cell != null) Leave(t, backOff: true);
            Snapshot(t);
            t.StableSince = _frame;
        }
        if (t.Cell != null)
        {
            if (!t.Baked) return false;
            cell = t.Cell;
            return true;
        }
        if (opaque && radius < MaxRadius && _frame - t.StableSince >= t.StableNeeded && Eligible(r.Mesh)) Join(t, radius);
        return false;
    }

    /// <summary>For a second view drawn before this frame's tracking: whether the renderer is baked and unchanged.</summary>
    public bool IsBaked(MeshRenderer r, out Cell? cell)
    {
        cell = null;
        if (!_tracked.TryGetValue(r, out var t) || !t.Baked || t.Version != r.Transform.Version || !Same(t)) return false;
        cell = t.Cell;
        return cell != null;
    }

    private static bool Eligible(Mesh m) =>
        m.Shape != MeshShape.Custom || m.Vertices.Length is > 0 and <= MaxMeshVertices && m.Indices.Length >= 3;

    private static bool Same(Tracked t)
    {
        var r = t.Renderer;
        var m = r.Material;
        return ReferenceEquals(m, t.Material) && ReferenceEquals(r.Mesh, t.Mesh) && m.Color == t.Color
            && m.Emission == t.Emission && m.Smoothness == t.Smoothness && m.Unlit == t.Unlit
            && ReferenceEquals(m.MainTexture, t.Texture) && !m.Transparent;
    }

    private static void Snapshot(Tracked t)
    {
        var r = t.Renderer;
        var m = r.Material;
        t.Version = r.Transform.Version;
        t.Mesh = r.Mesh;
        t.Material = m;
        t.Color = m.Color;
        t.Emission = m.Emission;
        t.Smoothness = m.Smoothness;
        t.Unlit = m.Unlit;
        t.Texture = m.MainTexture;
    }

    private void Join(Tracked t, float radius)
    {
        var p = t.Renderer.Transform.Position;
        int smooth = (int)(MathUtil.Clamp01(t.Smoothness) * 10f + 0.5f);
        bool twoSided = t.Mesh.Shape is not (MeshShape.Box or MeshShape.Sphere or MeshShape.Cylinder or MeshShape.Capsule);
        var key = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize), (int)MathF.Floor(p.Z / CellSize),
            t.Texture, (smooth << 2) | (t.Unlit ? 1 : 0) | (twoSided ? 2 : 0));
        if (!_cells.TryGetValue(key, out var cell))
        {
            cell = new Cell { Key = key, Texture = t.Texture, Unlit = t.Unlit, TwoSided = twoSided, Smoothness = smooth / 10f };
            _cells[key] = cell;
            _cellList.Add(cell);
        }
        cell.Members.Add(t);
        t.Cell = cell;
        t.Baked = false;
        MarkDirty(cell, mustRebuild: false);
    }

    private void Leave(Tracked t, bool backOff)
    {
        var cell = t.Cell!;
        cell.Members.Remove(t);
        // A baked member's old picture is still in the cell's meshes.
        MarkDirty(cell, mustRebuild: t.Baked);
        t.Cell = null;
        t.Baked = false;
        if (backOff) t.StableNeeded = Math.Min(MaxStableFrames, t.StableNeeded * 2);
    }

    private void MarkDirty(Cell cell, bool mustRebuild)
    {
        if (!cell.Dirty) _dirty.Add(cell);
        cell.Dirty = true;
        cell.MustRebuild |= mustRebuild;
    }

    /// <summary>Call after every renderer was tracked: drops members that are gone and rebuilds changed cells.</summary>
    public void EndFrame()
    {
        foreach (var c in _cellList)
            for (int i = c.Members.Count - 1; i >= 0; i--)
                if (c.Members[i].SeenFrame != _frame) Leave(c.Members[i], backOff: false);
        int builds = 0;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            if (!c.MustRebuild && builds >= BuildsPerFrame) continue;
            Rebuild(c);
            builds++;
            _dirty.RemoveAt(i--);
        }
        if (_frame % 300 == 0) Purge();
    }

    private void Purge()
    {
        foreach (var (r, t) in _tracked)
            if (_frame - t.SeenFrame > 600 && t.Cell == null) _stale.Add(r);
        foreach (var r in _stale) _tracked.Remove(r);
        _stale.Clear();
        foreach (var c in _cellList) if (c.Members.Count == 0 && !c.Dirty) _emptyCells.Add(c);
        foreach (var c in _emptyCells)
        {
            _cells.Remove(c.Key);
            _cellList.Remove(c);
        }
        _emptyCells.Clear();
    }

    private void Rebuild(Cell c)
    {
        for (int d = 0; d < PrimitiveGeometry.Levels; d++)
        {
            Unload(c.Parts[d]);
            c.Built[d] = false;
        }
        c.Dirty = c.MustRebuild = false;
        c.HasRound = false;
        foreach (var m in c.Members)
        {
            m.Baked = true;
            c.HasRound |= m.Mesh.Shape is MeshShape.Sphere or MeshShape.Cylinder or MeshShape.Capsule;
        }
    }

    /// <summary>The meshes to draw this frame for a visible cell, at the finest detail a visible member wants.</summary>
    public List<Rl.Mesh> MeshesFor(Cell c)
    {
        int d = c.HasRound ? c.Detail : PrimitiveGeometry.Full;
        if (!c.Built[d])
        {
            Build(c, c.Parts[d], d);
            c.Built[d] = true;
        }
        return c.Parts[d];
    }

    private Geometry Shape(MeshShape s, int detail)
    {
        if (!_shapes.TryGetValue((s, detail), out var g))
        {
            g = PrimitiveGeometry.Build(s, detail);
            _shapes[(s, detail)] = g;
        }
        return g;
    }

    private int VertexCount(Mesh m, int detail) => m.Shape == MeshShape.Custom ? m.Vertices.Length : Shape(m.Shape, detail).Positions.Count;
    private int IndexCount(Mesh m, int detail) => m.Shape == MeshShape.Custom ? m.Indices.Length - m.Indices.Length % 3 : Shape(m.Shape, detail).Indices.Count;

    private void Build(Cell c, List<Rl.Mesh> into, int detail)
    {
        int start = 0;
        while (start < c.Members.Count)
        {
            int end = start, verts = 0, idx = 0;
            while (end < c.Members.Count)
            {
                int v = VertexCount(c.Members[end].Mesh, detail);
                if (end > start && verts + v > MaxPartVertices) break;
                verts += v;
                idx += IndexCount(c.Members[end].Mesh, detail);
                end++;
            }
            into.Add(BuildPart(c, start, end, verts, idx, detail));
            start = end;
        }
    }

    private Rl.Mesh BuildPart(Cell c, int from, int to, int vc, int ic, int detail)
    {
        var mesh = new Rl.Mesh { VertexCount = vc, TriangleCount = ic / 3 };
        mesh.Vertices = (float*)Rl.Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        mesh.Normals = (float*)Rl.Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Rl.Raylib.MemAlloc((uint)(vc * 2 * sizeof(float)));
        mesh.TexCoords2 = (float*)Rl.Raylib.MemAlloc((uint)(vc * 2 * sizeof(float)));
        mesh.Colors = (byte*)Rl.Raylib.MemAlloc((uint)(vc * 4));
        mesh.Indices = (ushort*)Rl.Raylib.MemAlloc((uint)(ic * sizeof(ushort)));
        int vo = 0, io = 0;
        for (int k = from; k < to; k++)
        {
            var t = c.Members[k];
            var world = t.Renderer.Transform.LocalToWorldMatrix;
            var inv = new Vector3(
                1f / MathF.Max(1e-8f, new Vector3(world.M11, world.M12, world.M13).LengthSquared()),
                1f / MathF.Max(1e-8f, new Vector3(world.M21, world.M22, world.M23).LengthSquared()),
                1f / MathF.Max(1e-8f, new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
            var col = t.Color;
            float emission = GpuResources.ToByte(t.Emission.R) * 65536f + GpuResources.ToByte(t.Emission.G) * 256f + GpuResources.ToByte(t.Emission.B);
            int n;
            if (t.Mesh.Shape == MeshShape.Custom)
            {
                var m = t.Mesh;
                n = m.Vertices.Length;
                var colors = m.Colors != null && m.Colors.Length == n ? m.Colors : null;
                for (int i = 0; i < n; i++)
                    Put(ref mesh, vo + i, m.Vertices[i], i < m.Normals.Length ? m.Normals[i] : Vector3.UnitY,
                        i < m.Uvs.Length ? m.Uvs[i] : Vector2.Zero, colors != null ? colors[i] * col : col, emission, world, inv);
                int ni = IndexCount(m, detail);
                for (int i = 0; i < ni; i++)
                    mesh.Indices[io + i] = (ushort)(vo + ((uint)m.Indices[i] < (uint)n ? m.Indices[i] : 0));
                io += ni;
            }
            else
            {
                var g = Shape(t.Mesh.Shape, detail);
                n = g.Positions.Count;
                for (int i = 0; i < n; i++) Put(ref mesh, vo + i, g.Positions[i], g.Normals[i], g.Uvs[i], col, emission, world, inv);
                for (int i = 0; i < g.Indices.Count; i++) mesh.Indices[io + i] = (ushort)(vo + g.Indices[i]);
                io += g.Indices.Count;
            }
            vo += n;
        }
        Rl.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void Put(ref Rl.Mesh m, int k, Vector3 p, Vector3 n, Vector2 uv, Color c, float emission, Matrix4x4 world, Vector3 invScale2)
    {
        var wp = Vector3.Transform(p, world);
        // Rotation times scale: the inverse transpose is the matrix itself over the squared scale.
        var wn = Vector3.TransformNormal(n * invScale2, world);
        float len = wn.Length();
        wn = len > 1e-12f ? wn / len : Vector3.UnitY;
        m.Vertices[k * 3] = wp.X; m.Vertices[k * 3 + 1] = wp.Y; m.Vertices[k * 3 + 2] = wp.Z;
        m.Normals[k * 3] = wn.X; m.Normals[k * 3 + 1] = wn.Y; m.Normals[k * 3 + 2] = wn.Z;
        m.TexCoords[k * 2] = uv.X; m.TexCoords[k * 2 + 1] = uv.Y;
        m.TexCoords2[k * 2] = emission; m.TexCoords2[k * 2 + 1] = 0f;
        m.Colors[k * 4] = GpuResources.ToByte(c.R); m.Colors[k * 4 + 1] = GpuResources.ToByte(c.G);
        m.Colors[k * 4 + 2] = GpuResources.ToByte(c.B); m.Colors[k * 4 + 3] = 255;
    }

    private static void Unload(List<Rl.Mesh> meshes)
    {
        foreach (var m in meshes) Rl.Raylib.UnloadMesh(m);
        meshes.Clear();
    }

    public void Dispose()
    {
        foreach (var c in _cellList)
        {
            foreach (var parts in c.Parts) Unload(parts);
        }
        _cellList.Clear();
        _cells.Clear();
        _tracked.Clear();
    }
}
