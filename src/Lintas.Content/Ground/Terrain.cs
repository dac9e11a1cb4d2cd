using System.Numerics;
using Lintas.Content.Scenes;
using Lintas.Engine;

namespace Lintas.Content.Ground;

/// <summary>
/// One piece of land as a height grid with a colour at every point: grass that varies, bare soil, dry patches, rice
/// paddies, sand where the sea comes near, and hills that rise with the distance from the roads. Roads, their
/// pavements and everything that stands on the land are kept level at the height the physics ground has, so
/// relief only ever lies beyond the roadside; under a sea the land goes down below the water.
/// </summary>
public sealed class Terrain
{
    /// <summary>Metres between grid points, about: the land's size is divided into whole cells.</summary>
    public const float Spacing = 5f;
    /// <summary>Cells along a side of one mesh; a piece of land is drawn as a few large meshes.</summary>
    public const int TileCells = 40;
    /// <summary>The water's surface.</summary>
    public const float WaterLevel = -0.3f;
    /// <summary>Land closer than this to a road's or a thing's footprint stays level. More than a cell's
    /// diagonal, so no sloping triangle reaches over what it keeps level.</summary>
    public const float KeepLevel = 8f;
    /// <summary>Land closer than this to a thing's footprint (a house, a tree, a stop) stays level.</summary>
    public const float ThingLevel = 5f;
    /// <summary>The lowest the land goes beside a road on dry land: the road on a low bank above its fields.</summary>
    public const float DeepestDip = 0.5f;
    /// <summary>The paddies' level, below the road's.</summary>
    public const float PaddyLevel = -0.35f;
    /// <summary>Metres of sand up from the water's edge.</summary>
    public const float BeachWidth = 28f;

    // Distances are measured exactly at least this far out and carried further by the grid.
    private const float ExactReach = 12f;
    /// <summary>The most grid points along a side.</summary>
    private const int MostPoints = 400;

    private readonly float _keepLevel, _thingLevel, _exactReach;

    private readonly GroundLook _look;
    private readonly GroundNoise _noise;
    private readonly float _x0, _z0, _dx, _dz;
    private readonly int _nx, _nz;
    private readonly float[] _road, _thing, _coast, _height, _town, _farm;
    private readonly Color[] _colour;
    private readonly bool[] _level;
    private readonly List<(Vector2 c, Vector2 u, Vector2 v)> _seas = new();
    private bool _shaped;

    public Terrain(Vector2 centre, Vector2 size, GroundLook look, int seed)
    {
        _look = look;
        _noise = new GroundNoise(seed);
        // A land far larger than a region is drawn coarser, so its grid stays within bounds.
        float spacing = MathF.Max(Spacing, MathF.Max(size.X, size.Y) / MostPoints);
        _nx = Math.Max(2, (int)MathF.Ceiling(size.X / spacing) + 1);
        _nz = Math.Max(2, (int)MathF.Ceiling(size.Y / spacing) + 1);
        _dx = size.X / (_nx - 1);
        _dz = size.Y / (_nz - 1);
        _keepLevel = MathF.Max(KeepLevel, MathF.Sqrt(_dx * _dx + _dz * _dz) * 1.1f);
        _thingLevel = MathF.Max(ThingLevel, MathF.Sqrt(_dx * _dx + _dz * _dz) * 0.75f);
        _exactReach = MathF.Max(ExactReach, _keepLevel + 2 * MathF.Max(_dx, _dz));
        _x0 = centre.X - size.X / 2;
        _z0 = centre.Y - size.Y / 2;
        int n = _nx * _nz;
        _road = new float[n];
        _thing = new float[n];
        _coast = new float[n];
        _height = new float[n];
        _town = new float[n];
        _farm = new float[n];
        Array.Fill(_town, float.MaxValue);
        _colour = new Color[n];
        _level = new bool[n];
        Array.Fill(_road, float.MaxValue);
        Array.Fill(_thing, float.MaxValue);
    }

    public int PointsX => _nx;
    public int PointsZ => _nz;

    /// <summary>Keeps level a road's surface and <paramref name="reach"/> metres either side of its centre line.</summary>
    public void KeepRoad(RoadLine line, float reach)
    {
        var pts = line.Points;
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var a = new Vector2(pts[i].X, pts[i].Z);
            var b = new Vector2(pts[i + 1].X, pts[i + 1].Z);
            Stamp(_road, Vector2.Min(a, b) - new Vector2(reach + _exactReach), Vector2.Max(a, b) + new Vector2(reach + _exactReach),
                p => SegmentDistance(p, a, b) - reach);
        }
    }

    /// <summary>Keeps level the ground under a rectangle: its centre and its two half sides as vectors.</summary>
    /// <summary>A <paramref name="building"/> also makes the place a town (see <see cref="BuildingDistance"/>).</summary>
    public void KeepArea(Vector2 centre, Vector2 halfU, Vector2 halfV, bool building = false)
    {
        var reach = new Vector2(MathF.Abs(halfU.X) + MathF.Abs(halfV.X), MathF.Abs(halfU.Y) + MathF.Abs(halfV.Y)) + new Vector2(_exactReach);
        Stamp(_thing, centre - reach, centre + reach, p => RectDistance(p, centre, halfU, halfV));
        if (building) Stamp(_town, centre - reach, centre + reach, p => RectDistance(p, centre, halfU, halfV));
    }

    /// <summary>Water over a rectangle: the land inside goes down under it, and turns to sand near it.</summary>
    public void AddSea(Vector2 centre, Vector2 halfU, Vector2 halfV) => _seas.Add((centre, halfU, halfV));

    /// <summary>The height at a grid point, after <see cref="Shape"/>.</summary>
    public float HeightAt(int i, int k) => _height[k * _nx + i];
    public Color ColourAt(int i, int k) => _colour[k * _nx + i];
    public Vector3 PointAt(int i, int k) => new(_x0 + i * _dx, _height[k * _nx + i], _z0 + k * _dz);

    /// <summary>The land's height at a place, between the grid points around it.</summary>
    public float HeightAt(float x, float z)
    {
        float fx = Math.Clamp((x - _x0) / _dx, 0, _nx - 1.001f), fz = Math.Clamp((z - _z0) / _dz, 0, _nz - 1.001f);
        int i = (int)fx, k = (int)fz;
        float tx = fx - i, tz = fz - k;
        // The same split of each cell as the meshes use, so this is the height drawn.
        float h00 = HeightAt(i, k), h10 = HeightAt(i + 1, k), h01 = HeightAt(i, k + 1), h11 = HeightAt(i + 1, k + 1);
        return tx >= tz ? h00 + (h10 - h00) * tx + (h11 - h10) * tz : h00 + (h11 - h01) * tx + (h01 - h00) * tz;
    }

    /// <summary>Whether a place lies on this land.</summary>
    public bool Contains(float x, float z) => x >= _x0 && z >= _z0 && x <= _x0 + (_nx - 1) * _dx && z <= _z0 + (_nz - 1) * _dz;

    /// <summary>Whether a place lies out in one of the seas given.</summary>
    public bool InSea(float x, float z) => CoastDistance(new Vector2(x, z)) <= 0;

    /// <summary>Metres, about, from a place to the nearest building, up to 12 m; farther reads as more.</summary>
    public float BuildingDistance(float x, float z)
    {
        int i = Math.Clamp((int)MathF.Round((x - _x0) / _dx), 0, _nx - 1), k = Math.Clamp((int)MathF.Round((z - _z0) / _dz), 0, _nz - 1);
        return _town[k * _nx + i];
    }

    /// <summary>Works out every point's height and colour from the roads, things and seas given so far.</summary>
    public void Shape()
    {
        Spread(_road);
        Spread(_thing);
        // Every point on its own, rows side by side: the same result in any order, and a scene loads sooner.
        Parallel.For(0, _nz, k =>
        {
            for (int i = 0; i < _nx; i++)
            {
                int n = k * _nx + i;
                float x = _x0 + i * _dx, z = _z0 + k * _dz;
                _coast[n] = CoastDistance(new Vector2(x, z));
                _height[n] = Height(x, z, n);
            }
        });
        // Colours read the slopes, so all heights come first.
        Parallel.For(0, _nz, k =>
        {
            for (int i = 0; i < _nx; i++) _colour[k * _nx + i] = Colour(i, k);
        });
        _shaped = true;
    }

    private float Height(float x, float z, int n)
    {
        float road = _road[n], thing = _thing[n], coast = _coast[n];
        // Hills grow with the distance from the roads; close to one a rise makes a cutting. What stands beside
        // the road keeps a level patch of its own.
        float r = (_noise.Fractal(x, z, 260f, 3) - 0.36f) * 2.4f;
        float keep = SmoothStep(_keepLevel, _keepLevel + 12f, road) * SmoothStep(_thingLevel, _thingLevel + 10f, thing);
        float far = 0.3f + 0.7f * SmoothStep(15f, 120f, road);
        float h = _look.Relief * r * far;
        if (h < 0) h = MathF.Max(h, -DeepestDip);
        // Farmland is level, its paddies a little below the road, which runs on a low bank between them.
        float farm = _farm[n] = Farmland(x, z, road);
        h += (PaddyLevel - h) * farm;
        // The coast: sand sloping into the water, the sea floor going down beyond it, hills only behind the beach.
        float cap = coast < 0 ? MathF.Max(-4f, WaterLevel + coast * 0.06f)
            : coast < BeachWidth ? WaterLevel + 0.32f * coast / BeachWidth
            : 0.02f + (coast - BeachWidth) * 0.5f;
        h = MathF.Min(h, cap);
        // In the water only roads (the causeway to a dock) stay up; on land everything that stands there does.
        if (coast <= 0) keep = SmoothStep(_keepLevel, _keepLevel + 6f, road);
        _level[n] = keep == 0f;
        return h * keep;
    }

    private Color Colour(int i, int k)
    {
        int n = k * _nx + i;
        float x = _x0 + i * _dx, z = _z0 + k * _dz;
        float h = _height[n];
        float fine = _noise.At(x, z, 7f);
        float patch = _noise.Fractal(x + 131f, z - 57f, 48f, 2);
        var c = _look.Grass * (0.8f + 0.38f * patch + 0.08f * fine);
        // Dry, yellowed stretches and lush dark hollows.
        float dry = SmoothStep(0.56f, 0.74f, _noise.Fractal(x - 611f, z + 223f, 150f, 2));
        c = Color.Lerp(c, new Color(c.R * 1.12f + 0.03f, c.G * 1.04f + 0.01f, c.B * 0.8f), dry * 0.6f);
        // Bare soil: in patches, on steep slopes, on the verge beside a road without pavement, around what stands.
        var normal = NormalAt(i, k);
        float soil = SmoothStep(0.68f, 0.78f, _noise.Fractal(x + 317f, z + 709f, 70f, 2)) * 0.8f;
        soil = MathF.Max(soil, SmoothStep(0.9f, 0.72f, normal.Y));
        soil = MathF.Max(soil, (1f - SmoothStep(0.5f, 4f, _road[n])) * 0.75f);
        soil = MathF.Max(soil, (1f - SmoothStep(0f, 3f, _thing[n])) * 0.3f);
        c = Color.Lerp(c, _look.Soil * (0.82f + 0.3f * fine), soil);
        if (_look.Fields > 0 && Paddy(x, z, n, h) is { } paddy) c = paddy;
        // Sand near the water, darker where the waves wet it, the sea floor beyond.
        float coast = _coast[n];
        if (coast < BeachWidth + 6f)
        {
            var sand = _look.Sand * (0.9f + 0.14f * fine);
            if (coast < 5f) sand = Color.Lerp(sand * 0.72f, sand, MathUtil.Clamp01(coast / 5f));
            float toSand = 1f - SmoothStep(BeachWidth - 10f, BeachWidth + 6f, coast);
            // Roads and what stands by them keep their verge.
            toSand *= SmoothStep(2f, 6f, _road[n]);
            c = Color.Lerp(c, sand, toSand);
            if (coast < 0) c = Color.Lerp(c, new Color(0.24f, 0.4f, 0.38f), SmoothStep(0f, -12f, coast));
        }
        return new Color(MathUtil.Clamp01(c.R), MathUtil.Clamp01(c.G), MathUtil.Clamp01(c.B), 1f);
    }

    /// <summary>Rice paddies on level farmland between the verge and the hills: plots in rows, each young green,
    /// ripening yellow or flooded for planting, with earth bunds between them.</summary>
    private Color? Paddy(float x, float z, int n, float h)
    {
        if (_thing[n] < 3f || _road[n] < 3f || _farm[n] < 0.5f || _coast[n] < BeachWidth + 10f) return null;
        // Plots follow one direction per scene, not the grid.
        float a = _noise.Hash(7, 11) * MathF.PI;
        float u = x * MathF.Cos(a) + z * MathF.Sin(a), v = -x * MathF.Sin(a) + z * MathF.Cos(a);
        const float W = 24f, D = 34f;
        float pu = u / W, pv = v / D;
        int iu = (int)MathF.Floor(pu), iv = (int)MathF.Floor(pv);
        float eu = MathF.Min(pu - iu, 1 - (pu - iu)) * W, ev = MathF.Min(pv - iv, 1 - (pv - iv)) * D;
        if (MathF.Min(eu, ev) < 1.6f) return new Color(0.47f, 0.42f, 0.27f);
        float kind = _noise.Hash(iu, iv);
        float shade = 0.92f + 0.16f * _noise.At(x, z, 6f);
        return kind < 0.6f ? new Color(0.35f, 0.58f, 0.19f) * shade
            : kind < 0.86f ? new Color(0.56f, 0.58f, 0.25f) * shade
            : new Color(0.34f, 0.45f, 0.41f) * shade;
    }

    /// <summary>How much a place is level farmland, 0 to 1: broad stretches of it near the roads, none in the hills.</summary>
    private float Farmland(float x, float z, float road)
    {
        if (_look.Fields <= 0) return 0;
        float t = 0.74f - _look.Fields * 0.36f;
        return SmoothStep(t, t + 0.05f, _noise.Fractal(x + 911f, z - 433f, 240f, 2)) * (1f - SmoothStep(110f, 170f, road));
    }

    /// <summary>The slope across <paramref name="step"/> points either way: a plain version is lit as the land it
    /// stands for, not as the one cell at its vertex.</summary>
    private Vector3 NormalAt(int i, int k, int step = 1)
    {
        int il = Math.Max(0, i - step), ir = Math.Min(_nx - 1, i + step), kd = Math.Max(0, k - step), ku = Math.Min(_nz - 1, k + step);
        float sx = (HeightAt(ir, k) - HeightAt(il, k)) / (_dx * (ir - il));
        float sz = (HeightAt(i, ku) - HeightAt(i, kd)) / (_dz * (ku - kd));
        return Vector3.Normalize(new Vector3(-sx, 1f, -sz));
    }

    /// <summary>A tile whose centre is this far from the camera is drawn with every 2nd grid point.</summary>
    public const float PlainFrom = 150f;
    /// <summary>A tile whose centre is this far from the camera is drawn with every 4th grid point.</summary>
    public const float PlainestFrom = 325f;
    /// <summary>Grid points between the vertices of each version of a tile, nearest first.</summary>
    private static readonly int[] Steps = [1, 2, 4];
    /// <summary>Metres a skirt hangs below the lowest edge any version of the land has along its border.</summary>
    private const float SkirtMargin = 0.5f;

    /// <summary>
    /// The land as meshes of <see cref="TileCells"/> cells a side, in world space, with their colours. Each tile
    /// carries its plainer versions for distance (<see cref="Mesh.Far"/>, chained): every 2nd grid point from
    /// <see cref="PlainFrom"/>, every 4th from <see cref="PlainestFrom"/>.
    /// </summary>
    public List<Mesh> Meshes(string name)
    {
        if (!_shaped) Shape();
        var list = new List<Mesh>();
        for (int k0 = 0; k0 < _nz - 1; k0 += TileCells)
            for (int i0 = 0; i0 < _nx - 1; i0 += TileCells)
            {
                int w = Math.Min(TileCells, _nx - 1 - i0) + 1, d = Math.Min(TileCells, _nz - 1 - k0) + 1;
                string tileName = $"{name} {list.Count}";
                var full = Tile(tileName, i0, k0, w, d, Steps[0]);
                var plain = Tile(tileName + " far", i0, k0, w, d, Steps[1]);
                var plainest = Tile(tileName + " farthest", i0, k0, w, d, Steps[2]);
                list.Add(full.WithFar(plain.WithFar(plainest, PlainestFrom), PlainFrom));
            }
        return list;
    }

    /// <summary>Whether the land at a grid point is kept level (under a road, within reach of one, under what
    /// stands), after <see cref="Shape"/>.</summary>
    public bool KeptLevel(int i, int k) => _level[k * _nx + i];

    /// <summary>
    /// One version of a tile with a vertex at every <paramref name="step"/>-th grid point (and always at its last
    /// row and column), and a skirt hanging down along its four sides so that no crack opens against a
    /// neighbour drawn in another version.
    /// </summary>
    private Mesh Tile(string name, int i0, int k0, int w, int d, int step)
    {
        var cols = Lines(w, step);
        var rows = Lines(d, step);
        int cw = cols.Length, cd = rows.Length;
        // Each side's skirt has vertices of its own, so the corners are in two sides.
        int surface = cw * cd, skirt = 2 * (cw - 1) + 2 * (cd - 1);
        var verts = new Vector3[surface + 2 * cw + 2 * cd];
        var norms = new Vector3[verts.Length];
        var colours = new Color[verts.Length];
        var uvs = new Vector2[verts.Length];
        for (int k = 0; k < cd; k++)
            for (int i = 0; i < cw; i++)
            {
                int v = k * cw + i, gi = i0 + cols[i], gk = k0 + rows[k];
                verts[v] = new Vector3(_x0 + gi * _dx, PlainHeight(gi, gk, step), _z0 + gk * _dz);
                norms[v] = NormalAt(gi, gk, step);
                colours[v] = step == 1 ? ColourAt(gi, gk) : AreaColour(gi, gk, step);
                uvs[v] = new Vector2(verts[v].X / 8f, verts[v].Z / 8f);
            }
        var idx = new List<int>((cw - 1) * (cd - 1) * 6 + skirt * 6);
        for (int k = 0; k + 1 < cd; k++)
            for (int i = 0; i + 1 < cw; i++)
            {
                int a = k * cw + i, b = a + 1, c = a + cw, e = c + 1;
                // Split along a to e, as HeightAt reads it; wound to face up.
                idx.Add(a); idx.Add(e); idx.Add(b);
                idx.Add(a); idx.Add(c); idx.Add(e);
            }
        // The border once round, corner to corner, each side with the direction it faces out.
        int next = surface;
        void Side(int from, int count, int stride, Vector3 outward, bool alongX)
        {
            for (int j = 0; j < count; j++)
            {
                int top = from + j * stride;
                var p = verts[top];
                int gi = (int)MathF.Round((p.X - _x0) / _dx), gk = (int)MathF.Round((p.Z - _z0) / _dz);
                float bottom = alongX ? SkirtBottom(gi, gk, i0, i0 + w - 1, true) : SkirtBottom(gi, gk, k0, k0 + d - 1, false);
                verts[next] = p with { Y = bottom };
                norms[next] = norms[top];
                colours[next] = colours[top];
                uvs[next] = uvs[top];
                next++;
            }
            for (int j = 0; j + 1 < count; j++)
            {
                int t0 = from + j * stride, t1 = t0 + stride, b0 = next - count + j, b1 = b0 + 1;
                // Wound to face out, towards the neighbour it covers the gap for.
                bool flip = Vector3.Dot(Vector3.Cross(verts[t1] - verts[t0], verts[b0] - verts[t0]), outward) < 0;
                if (flip) { idx.Add(t0); idx.Add(b0); idx.Add(t1); idx.Add(t1); idx.Add(b0); idx.Add(b1); }
                else { idx.Add(t0); idx.Add(t1); idx.Add(b0); idx.Add(t1); idx.Add(b1); idx.Add(b0); }
            }
        }
        Side(0, cw, 1, -Vector3.UnitZ, true);
        Side((cd - 1) * cw, cw, 1, Vector3.UnitZ, true);
        Side(0, cd, cw, -Vector3.UnitX, false);
        Side(cw - 1, cd, cw, Vector3.UnitX, false);
        return new Mesh(name, verts, [.. idx], uvs, norms, colours);
    }

    /// <summary>Grid lines 0, step, 2 step, ... of a tile <paramref name="n"/> points wide, and always its last.</summary>
    private static int[] Lines(int n, int step)
    {
        var lines = new List<int>();
        for (int j = 0; j < n - 1; j += step) lines.Add(j);
        lines.Add(n - 1);
        return [.. lines];
    }

    /// <summary>
    /// A grid point's height in the version with vertices <paramref name="step"/> points apart. Its triangles reach
    /// up to a step away: where any point they cover is kept level it goes no higher than the level, so a plain
    /// triangle spanning a road's verge and a hill never pokes through the road.
    /// </summary>
    private float PlainHeight(int gi, int gk, int step)
    {
        float h = HeightAt(gi, gk);
        return step > 1 && h > 0 && LevelWithin(gi, gk, step) ? 0f : h;
    }

    private bool LevelWithin(int gi, int gk, int reach)
    {
        for (int k = Math.Max(0, gk - reach); k <= Math.Min(_nz - 1, gk + reach); k++)
            for (int i = Math.Max(0, gi - reach); i <= Math.Min(_nx - 1, gi + reach); i++)
                if (_level[k * _nx + i]) return true;
        return false;
    }

    /// <summary>
    /// Where a skirt hangs to at a border point: below the lowest any version's edge reaches within the longest
    /// step either way along that border (<paramref name="alongX"/>: a row, else a column, from
    /// <paramref name="first"/> to <paramref name="last"/>), so every neighbour's edge, finer or plainer, lies on it.
    /// </summary>
    private float SkirtBottom(int gi, int gk, int first, int last, bool alongX)
    {
        int reach = Steps[^1];
        float low = float.MaxValue;
        int at = alongX ? gi : gk;
        for (int j = Math.Max(first, at - reach); j <= Math.Min(last, at + reach); j++)
        {
            int i = alongX ? j : gi, k = alongX ? gk : j;
            foreach (int step in Steps) low = MathF.Min(low, PlainHeight(i, k, step));
        }
        return low - SkirtMargin;
    }

    /// <summary>The mean colour of the grid points a plain vertex stands for: half a step either way, the points
    /// halfway shared with the next vertex. Far fields show their mix, not whichever patch a vertex falls on.</summary>
    private Color AreaColour(int gi, int gk, int step)
    {
        int half = step / 2;
        float r = 0, g = 0, b = 0, sum = 0;
        for (int dk = -half; dk <= half; dk++)
        {
            int k = gk + dk;
            if (k < 0 || k >= _nz) continue;
            float wk = Math.Abs(dk) == half ? 0.5f : 1f;
            for (int di = -half; di <= half; di++)
            {
                int i = gi + di;
                if (i < 0 || i >= _nx) continue;
                float wt = wk * (Math.Abs(di) == half ? 0.5f : 1f);
                var c = _colour[k * _nx + i];
                r += c.R * wt; g += c.G * wt; b += c.B * wt;
                sum += wt;
            }
        }
        return new Color(r / sum, g / sum, b / sum, 1f);
    }

    private void Stamp(float[] field, Vector2 min, Vector2 max, Func<Vector2, float> distance)
    {
        int i0 = Math.Max(0, (int)MathF.Floor((min.X - _x0) / _dx)), i1 = Math.Min(_nx - 1, (int)MathF.Ceiling((max.X - _x0) / _dx));
        int k0 = Math.Max(0, (int)MathF.Floor((min.Y - _z0) / _dz)), k1 = Math.Min(_nz - 1, (int)MathF.Ceiling((max.Y - _z0) / _dz));
        for (int k = k0; k <= k1; k++)
            for (int i = i0; i <= i1; i++)
            {
                float d = MathF.Max(0f, distance(new Vector2(_x0 + i * _dx, _z0 + k * _dz)));
                if (d > _exactReach) continue;
                int n = k * _nx + i;
                if (d < field[n]) field[n] = d;
            }
    }

    /// <summary>Carries the exact distances out across the grid: two sweeps of a chamfer, which never makes a
    /// point nearer than it is.</summary>
    private void Spread(float[] f)
    {
        float diag = MathF.Sqrt(_dx * _dx + _dz * _dz);
        for (int k = 0; k < _nz; k++)
            for (int i = 0; i < _nx; i++)
            {
                int n = k * _nx + i;
                float v = f[n];
                if (i > 0) v = MathF.Min(v, f[n - 1] + _dx);
                if (k > 0)
                {
                    v = MathF.Min(v, f[n - _nx] + _dz);
                    if (i > 0) v = MathF.Min(v, f[n - _nx - 1] + diag);
                    if (i + 1 < _nx) v = MathF.Min(v, f[n - _nx + 1] + diag);
                }
                f[n] = v;
            }
        for (int k = _nz - 1; k >= 0; k--)
            for (int i = _nx - 1; i >= 0; i--)
            {
                int n = k * _nx + i;
                float v = f[n];
                if (i + 1 < _nx) v = MathF.Min(v, f[n + 1] + _dx);
                if (k + 1 < _nz)
                {
                    v = MathF.Min(v, f[n + _nx] + _dz);
                    if (i + 1 < _nx) v = MathF.Min(v, f[n + _nx + 1] + diag);
                    if (i > 0) v = MathF.Min(v, f[n + _nx - 1] + diag);
                }
                f[n] = v;
            }
    }

    /// <summary>Metres from the nearest sea's edge: positive on land, negative out in the water.</summary>
    private float CoastDistance(Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var (c, u, v) in _seas) best = MathF.Min(best, RectDistance(p, c, u, v, signed: true));
        return best;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }

    private static float RectDistance(Vector2 p, Vector2 c, Vector2 halfU, Vector2 halfV, bool signed = false)
    {
        float lu = halfU.Length(), lv = halfV.Length();
        var d = p - c;
        float du = lu > 0 ? MathF.Abs(Vector2.Dot(d, halfU) / lu) - lu : MathF.Abs(d.X);
        float dv = lv > 0 ? MathF.Abs(Vector2.Dot(d, halfV) / lv) - lv : MathF.Abs(d.Y);
        float outside = new Vector2(MathF.Max(du, 0), MathF.Max(dv, 0)).Length();
        return signed ? outside + MathF.Min(MathF.Max(du, dv), 0) : outside;
    }

    private static float SmoothStep(float from, float to, float x)
    {
        float t = MathUtil.Clamp01((x - from) / (to - from));
        return t * t * (3 - 2 * t);
    }
}
