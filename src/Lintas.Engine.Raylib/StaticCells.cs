using System.Numerics;
using Rl = Raylib_cs;

namespace Lintas.Engine.Raylib;

/// <summary>
/// Opaque objects that have not moved or changed for a while are baked, grouped by place and surface, into a few
/// large meshes in world space. The software GL driver pays a fixed price for every instance of an instanced
/// draw, so roadside clutter that stands still costs far less this way. Things that move are never baked: parts
/// of a body the physics moves (traffic, trains, ferries, the bus), and anything that has moved after standing
/// still long enough to be baked. They draw instanced every frame, so a car that stops at a crossing and drives
/// off again costs no rebuild and no upload. A baked object that changes its material or disappears leaves its
/// cell at once (the cell is rebuilt before the frame is drawn) and has to stand still for longer before it is
/// baked again.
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
    /// <summary>Versions of a cell at another distance band built per frame while the camera moves.</summary>
    private const int BandBuildsPerFrame = 4;
    /// <summary>Distance bands grow by this factor; a member's detail is chosen at its band's near edge.</summary>
    private const float BandStep = 1.5f;
    private static readonly float LogBandStep = MathF.Log(BandStep);
    /// <summary>Built versions kept per cell, so a camera going to and fro across a band edge does not rebuild.</summary>
    internal const int VersionsPerCell = 3;

    internal sealed class Tracked
    {
        public MeshRenderer Renderer = null!;
        public int Version;
        public Mesh Mesh = null!;
        public Material Material = null!;
        public Color Color, Emission, NightEmission;
        public float Smoothness;
        public bool Unlit;
        public Texture2D? Texture;
        public int StableSince;
        public int StableNeeded = FirstStableFrames;
        public int SeenFrame;
        public Cell? Cell;
        public bool Baked;
        /// <summary>Under a rigid body, or moved after it had settled: drawn instanced for good.</summary>
        public bool Mover;
        public float Radius;
    }

    /// <summary>A cell's meshes with every member at the detail it needs at one distance band.</summary>
    public sealed class Version
    {
        public int Band = int.MinValue;
        public readonly List<Rl.Mesh> Meshes = new();
        public int LastUsed;
    }

    public sealed class Cell
    {
        public (int, int, int, Texture2D?, int) Key;
        public Texture2D? Texture;
        public bool Unlit, TwoSided;
        public float Smoothness;
        internal readonly List<Tracked> Members = new();
        /// <summary>The cell's meshes per distance band, built when first wanted.</summary>
        public readonly Version[] Versions = [new(), new(), new()];
        /// <summary>Members changed since the last build; a removal must be rebuilt before drawing.</summary>
        public bool Dirty, MustRebuild;
        public bool Visible;
        /// <summary>On-screen pixels per unit of radius at the nearest visible member this frame: what the
        /// members' own detail follows.</summary>
        public float PixelsPerRadius;
        /// <summary>Distance of the nearest visible member, to draw near cells first.</summary>
        public float Distance = float.MaxValue;
        public bool HasRound;
        /// <summary>A member has plainer stand-ins for distance: the cell's versions follow its distance too.</summary>
        public bool HasFar;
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

    /// <summary>Meshes built and uploaded so far: what a hitch on the frame something starts or stops would show.</summary>
    public int Uploads { get; private set; }

    public void BeginFrame(int frame)
    {
        _frame = frame;
        foreach (var c in _cellList)
        {
            c.Visible = false;
            c.PixelsPerRadius = 0f;
            c.Distance = float.MaxValue;
        }
        _bandBuilds = 0;
    }

    private int _bandBuilds;

    /// <summary>
    /// Notes one opaque renderer of this frame. True when it is baked into a cell that will draw it; the caller
    /// then only reports whether it would have been drawn and at which detail.
    /// </summary>
    public bool Track(MeshRenderer r, float radius, bool opaque, out Cell? cell)
    {
        cell = null;
        if (!_tracked.TryGetValue(r, out var t))
        {
            t = new Tracked { Renderer = r, Mover = r.GetComponentInParent<Rigidbody>() != null };
            Snapshot(t);
            t.StableSince = _frame;
            _tracked[r] = t;
        }
        t.SeenFrame = _frame;
        bool moved = t.Version != r.Transform.Version;
        bool same = !moved && Same(t);
        if (!same)
        {
            // Settled long enough to bake and then moved: it is something that stops and goes.
            if (moved && (t.Cell != null || _frame - t.StableSince >= t.StableNeeded)) t.Mover = true;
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
        if (opaque && !t.Mover && radius < MaxRadius && _frame - t.StableSince >= t.StableNeeded && Eligible(r.Mesh))
        {
            t.Radius = radius;
            Join(t, radius);
        }
        return false;
    }

    /// <summary>For a second view drawn before this frame's tracking: whether the renderer is baked and unchanged.</summary>
    /// <summary>Whether the main view has seen this renderer move, or it rides on a body (a vehicle); the bus's
    /// shell, hidden from the cab's view, is never seen there.</summary>
    public bool IsMover(MeshRenderer r) => _tracked.TryGetValue(r, out var t) ? t.Mover : r.GetComponentInParent<Rigidbody>() != null;

    /// <summary>Unchanged in place and look for the frames a first bake waits for, and never a mover: what a picture
    /// kept for a few seconds may hold. Something not yet seen by the main view is not still.</summary>
    public bool IsStill(MeshRenderer r) =>
        _tracked.TryGetValue(r, out var t) && !t.Mover && t.Version == r.Transform.Version && _frame - t.StableSince >= FirstStableFrames;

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
            && m.Emission == t.Emission && m.NightEmission == t.NightEmission && m.Smoothness == t.Smoothness && m.Unlit == t.Unlit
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
        t.NightEmission = m.NightEmission;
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
        foreach (var v in c.Versions)
        {
            Unload(v.Meshes);
            v.Band = int.MinValue;
        }
        c.Dirty = c.MustRebuild = false;
        c.HasRound = false;
        c.HasFar = false;
        foreach (var m in c.Members)
        {
            m.Baked = true;
            c.HasRound |= PrimitiveGeometry.IsRound(m.Mesh.Shape);
            c.HasFar |= m.Mesh.Far != null;
        }
    }

    /// <summary>The distance band of a cell seen at this many pixels per unit of radius; one band for a cell of
    /// boxes and flat pieces, whose detail never changes.</summary>
    internal static int BandFor(Cell c, float pixelsPerRadius) =>
        c.HasRound ? (int)MathF.Floor(MathF.Log(MathF.Max(pixelsPerRadius, 1e-6f)) / LogBandStep) : 0;

    /// <summary>A member's detail in a band: taken at the band's top, so no member is ever drawn coarser than it
    /// would be on its own.</summary>
    internal static int DetailIn(int band, float radius) => PrimitiveGeometry.ForPixels(radius * MathF.Pow(BandStep, band + 1));

    /// <summary>The meshes to draw this frame for a visible cell, each member at the detail it needs. While the
    /// camera moves a cell crosses bands; a few new versions are built per frame and the rest draw the nearest
    /// built one until their turn.</summary>
    public List<Rl.Mesh> MeshesFor(Cell c)
    {
        int band = BandFor(c, c.PixelsPerRadius);
        if (c.HasFar) band = band * Stages.Length + StageFor(c.Distance);
        Version? best = null, spare = null;
        int bestScore = int.MaxValue;
        foreach (var v in c.Versions)
        {
            if (v.Band == band) { v.LastUsed = _frame; return v.Meshes; }
            if (v.Band == int.MinValue) { spare = v; continue; }
            // The nearest band stands in; of two equally near, the finer, as a pop to coarser is what the eye notices.
            int score = Math.Abs(v.Band - band) * 2 + (v.Band < band ? 1 : 0);
            if (score < bestScore) { best = v; bestScore = score; }
            if (spare == null || spare.Band != int.MinValue && v.LastUsed < spare.LastUsed) spare = v;
        }
        if (best != null && _bandBuilds >= BandBuildsPerFrame)
        {
            best.LastUsed = _frame;
            return best.Meshes;
        }
        _bandBuilds++;
        var into = spare!;
        Unload(into.Meshes);
        into.Band = band;
        into.LastUsed = _frame;
        Build(c, into.Meshes, band);
        return into.Meshes;
    }

    /// <summary>Distances at which a cell with stand-ins is built again: each version draws its members as they
    /// would be drawn at the start of its stage, so none is ever plainer than it would be on its own.</summary>
    private static readonly float[] Stages = [0f, 30f, 45f, 60f, 80f, 100f, 120f, 150f, 200f, 250f, 300f, 400f, 600f, 800f, 1200f];

    internal static int StageFor(float distance)
    {
        int k = 0;
        while (k + 1 < Stages.Length && distance >= Stages[k + 1]) k++;
        return k;
    }

    /// <summary>What a member draws in a version: the band's detail, and for a cell with stand-ins the member's
    /// stand-in at the start of the version's stage.</summary>
    private static Mesh DrawnIn(Cell c, Tracked t, int version, out int band)
    {
        if (!c.HasFar)
        {
            band = version;
            return t.Mesh;
        }
        int stage = ((version % Stages.Length) + Stages.Length) % Stages.Length;
        band = (version - stage) / Stages.Length;
        return Mesh.StandInAt(t.Mesh, Stages[stage]);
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

    private void Build(Cell c, List<Rl.Mesh> into, int band)
    {
        int start = 0;
        while (start < c.Members.Count)
        {
            int end = start, verts = 0, idx = 0;
            while (end < c.Members.Count)
            {
                var m = c.Members[end];
                var drawn = DrawnIn(c, m, band, out int b);
                int detail = DetailIn(b, m.Radius);
                int v = VertexCount(drawn, detail);
                if (end > start && verts + v > MaxPartVertices) break;
                verts += v;
                idx += IndexCount(drawn, detail);
                end++;
            }
            // Every member left out at this distance: nothing to upload.
            if (verts == 0)
            {
                start = end;
                continue;
            }
            into.Add(BuildPart(c, start, end, verts, idx, band));
            start = end;
        }
    }

    private Rl.Mesh BuildPart(Cell c, int from, int to, int vc, int ic, int band)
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
            var drawn = DrawnIn(c, t, band, out int b);
            int detail = DetailIn(b, t.Radius);
            var world = t.Renderer.Transform.LocalToWorldMatrix;
            var inv = new Vector3(
                1f / MathF.Max(1e-8f, new Vector3(world.M11, world.M12, world.M13).LengthSquared()),
                1f / MathF.Max(1e-8f, new Vector3(world.M21, world.M22, world.M23).LengthSquared()),
                1f / MathF.Max(1e-8f, new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
            var col = t.Color;
            float emission = Pack(t.Emission), glow = Pack(t.NightEmission);
            int n;
            if (drawn.Shape == MeshShape.Custom)
            {
                var m = drawn;
                n = m.Vertices.Length;
                var colors = m.Colors != null && m.Colors.Length == n ? m.Colors : null;
                for (int i = 0; i < n; i++)
                    Put(ref mesh, vo + i, m.Vertices[i], i < m.Normals.Length ? m.Normals[i] : Vector3.UnitY,
                        i < m.Uvs.Length ? m.Uvs[i] : Vector2.Zero, colors != null ? colors[i] * col : col, emission, glow, world, inv);
                int ni = IndexCount(m, detail);
                for (int i = 0; i < ni; i++)
                    mesh.Indices[io + i] = (ushort)(vo + ((uint)m.Indices[i] < (uint)n ? m.Indices[i] : 0));
                io += ni;
            }
            else
            {
                var g = Shape(drawn.Shape, detail);
                n = g.Positions.Count;
                for (int i = 0; i < n; i++) Put(ref mesh, vo + i, g.Positions[i], g.Normals[i], g.Uvs[i], col, emission, glow, world, inv);
                for (int i = 0; i < g.Indices.Count; i++) mesh.Indices[io + i] = (ushort)(vo + g.Indices[i]);
                io += g.Indices.Count;
            }
            vo += n;
        }
        Rl.Raylib.UploadMesh(ref mesh, false);
        Uploads++;
        return mesh;
    }

    private static void Put(ref Rl.Mesh m, int k, Vector3 p, Vector3 n, Vector2 uv, Color c, float emission, float glow, Matrix4x4 world, Vector3 invScale2)
    {
        var wp = Vector3.Transform(p, world);
        // Rotation times scale: the inverse transpose is the matrix itself over the squared scale.
        var wn = Vector3.TransformNormal(n * invScale2, world);
        float len = wn.Length();
        wn = len > 1e-12f ? wn / len : Vector3.UnitY;
        m.Vertices[k * 3] = wp.X; m.Vertices[k * 3 + 1] = wp.Y; m.Vertices[k * 3 + 2] = wp.Z;
        m.Normals[k * 3] = wn.X; m.Normals[k * 3 + 1] = wn.Y; m.Normals[k * 3 + 2] = wn.Z;
        m.TexCoords[k * 2] = uv.X; m.TexCoords[k * 2 + 1] = uv.Y;
        m.TexCoords2[k * 2] = emission; m.TexCoords2[k * 2 + 1] = glow;
        m.Colors[k * 4] = GpuResources.ToByte(c.R); m.Colors[k * 4 + 1] = GpuResources.ToByte(c.G);
        m.Colors[k * 4 + 2] = GpuResources.ToByte(c.B); m.Colors[k * 4 + 3] = 255;
    }

    /// <summary>A colour as 8-bit red, green, blue in one float, which holds such integers exactly.</summary>
    internal static float Pack(Color c) => GpuResources.ToByte(c.R) * 65536f + GpuResources.ToByte(c.G) * 256f + GpuResources.ToByte(c.B);

    private static void Unload(List<Rl.Mesh> meshes)
    {
        foreach (var m in meshes) Rl.Raylib.UnloadMesh(m);
        meshes.Clear();
    }

    public void Dispose()
    {
        foreach (var c in _cellList)
        {
            foreach (var v in c.Versions) Unload(v.Meshes);
        }
        _cellList.Clear();
        _cells.Clear();
        _tracked.Clear();
    }
}
