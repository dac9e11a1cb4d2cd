using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lintas.Engine.Raylib;

/// <summary>
/// A long generated mesh (a road's kerb, asphalt or markings, a tile of land) cut into pieces of about
/// <see cref="Size"/> metres a side, so the parts behind the camera or out of the view are not handed to the
/// driver: a software driver shades every vertex it is given, on screen or not.
/// </summary>
internal static class MeshChunks
{
    /// <summary>Metres a side of a piece's square on the ground.</summary>
    internal const float Size = 150f;

    internal readonly record struct Piece(Mesh Mesh, Vector3 Centre, float Radius);

    private static readonly ConditionalWeakTable<Mesh, Piece[]> Cache = new();
    private static readonly Piece[] Whole = [];

    /// <summary>Where a mesh that stops being drawn at a distance (its chain of stand-ins ends in nothing) ends;
    /// infinity for one drawn at any distance.</summary>
    public static float EndsAt(Mesh mesh)
    {
        var m = mesh;
        while (m.Far is { } f)
        {
            if (f.Vertices.Length == 0 && f.Shape == MeshShape.Custom) return m.FarFrom;
            m = f;
        }
        return float.PositiveInfinity;
    }

    /// <summary>Metres a side of this mesh's pieces: smaller for a mesh that ends at a distance, so the cut-off falls
    /// close to where it is meant. A mesh under two pieces across stays whole: culling it gains too little for a
    /// call each.</summary>
    internal static float SizeFor(Mesh mesh) => MathF.Min(Size, MathF.Max(40f, EndsAt(mesh) / 2f));

    /// <summary>The pieces of <paramref name="mesh"/>, cut once and kept while the mesh lives; empty when it
    /// is drawn whole.</summary>
    public static Piece[] For(Mesh mesh)
    {
        if (mesh.Shape != MeshShape.Custom) return Whole;
        if (Cache.TryGetValue(mesh, out var pieces)) return pieces;
        pieces = Cut(mesh);
        Cache.AddOrUpdate(mesh, pieces);
        return pieces;
    }

    /// <summary>Puts each triangle in the square its centre lies in; a piece keeps only the vertices it uses. A mesh
    /// with plainer stand-ins has them cut into the same squares, each piece carrying its own chain.</summary>
    internal static Piece[] Cut(Mesh mesh)
    {
        var min = mesh.BoundsMin;
        var ext = mesh.BoundsMax - min;
        float size = SizeFor(mesh);
        if (MathF.Max(ext.X, ext.Z) < 2f * size || mesh.Indices.Length < 6) return Whole;
        int nx = Math.Max(1, (int)MathF.Ceiling(ext.X / size)), nz = Math.Max(1, (int)MathF.Ceiling(ext.Z / size));
        var near = Squares(mesh, min, size, nx, nz);
        if (near.Count < 2) return Whole;
        // The chain's links, each cut the same way; a link that ends the chain ends every piece's.
        var links = new List<(Dictionary<int, Mesh>? squares, float from)>();
        for (var m = mesh; m.Far is { } f; m = f)
            links.Add((f.Vertices.Length == 0 ? null : Squares(f, min, size, nx, nz), m.FarFrom));
        var keys = new List<int>(near.Keys);
        keys.Sort();
        var result = new Piece[keys.Count];
        for (int p = 0; p < keys.Count; p++)
        {
            var piece = near[keys[p]];
            var tail = piece;
            foreach (var (squares, from) in links)
            {
                var next = squares == null ? Mesh.Nothing : squares.TryGetValue(keys[p], out var q) ? q : Mesh.Nothing;
                tail.WithFar(next, from);
                if (next.Vertices.Length == 0) break;
                tail = next;
            }
            result[p] = new Piece(piece, (piece.BoundsMin + piece.BoundsMax) * 0.5f, (piece.BoundsMax - piece.BoundsMin).Length() * 0.5f);
        }
        return result;
    }

    private static Dictionary<int, Mesh> Squares(Mesh mesh, Vector3 min, float size, int nx, int nz)
    {
        var idx = mesh.Indices;
        var v = mesh.Vertices;
        var byCell = new Dictionary<int, List<int>>();
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var c = (v[idx[t]] + v[idx[t + 1]] + v[idx[t + 2]]) / 3f;
            int cx = Math.Clamp((int)((c.X - min.X) / size), 0, nx - 1), cz = Math.Clamp((int)((c.Z - min.Z) / size), 0, nz - 1);
            int key = cz * nx + cx;
            if (!byCell.TryGetValue(key, out var tris)) byCell[key] = tris = new List<int>();
            tris.Add(t);
        }
        var result = new Dictionary<int, Mesh>();
        var remap = new Dictionary<int, int>();
        foreach (var (key, tris) in byCell)
        {
            remap.Clear();
            var pv = new List<Vector3>();
            var pn = new List<Vector3>();
            var pu = new List<Vector2>();
            var pc = mesh.Colors != null ? new List<Color>() : null;
            var pi = new int[tris.Count * 3];
            int o = 0;
            foreach (int t in tris)
                for (int k = 0; k < 3; k++)
                {
                    int src = idx[t + k];
                    if (!remap.TryGetValue(src, out int dst))
                    {
                        dst = pv.Count;
                        remap[src] = dst;
                        pv.Add(v[src]);
                        pn.Add(mesh.Normals[src]);
                        pu.Add(mesh.Uvs[src]);
                        pc?.Add(mesh.Colors![src]);
                    }
                    pi[o++] = dst;
                }
            result[key] = new Mesh($"{mesh.Name} part {key}", pv.ToArray(), pi, pu.ToArray(), pn.ToArray(), pc?.ToArray());
        }
        return result;
    }
}
