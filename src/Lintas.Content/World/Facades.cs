using System.Numerics;
using Lintas.Engine;

namespace Lintas.Content.World;

/// <summary>
/// Windows and doors on the walls of a block, as two meshes per building: the glass (whose material carries the
/// window name, so it can light up at night) and the frames, sills and doors. Each pane is one flat quad a hand's
/// breadth off the wall, so even a tower's grid of windows stays small enough to merge with its neighbours.
/// </summary>
internal static class Facades
{
    /// <summary>Vertices a building's glass may take; a taller block gets wider panes instead of more.</summary>
    public const int MaxGlassVertices = 8000;

    public static readonly Color Frame = new(0.92f, 0.9f, 0.85f, 1f);

    /// <summary>From this far window frames are left out and only the doors drawn.</summary>
    public const float FramesFrom = 110f;

    /// <summary>From this far a door and its canopy are a pixel or two: only a tower's floor bands stay.</summary>
    public const float DoorsFrom = 250f;

    /// <summary>From this far a row of panes reads as one band of glass: a quad a floor and wall (a column of
    /// bays for a tall block, a quad a wall), lit at night as the panes are.</summary>
    public const float GlassBandsFrom = 150f;
    public static readonly Color DoorWood = new(0.4f, 0.26f, 0.16f, 1f);

    /// <summary>Windows on all four walls of a block <paramref name="w"/> by <paramref name="d"/> (the front is
    /// +Z), floors of <paramref name="floorHeight"/> from <paramref name="baseY"/>, and a door in the middle of the
    /// front's ground floor. The frames take <paramref name="frame"/>.</summary>
    public static (Mesh glass, Mesh frames) Block(float w, float d, int floors, float floorHeight, float baseY, float spacing, float paneW, float paneH, Color frame, bool door)
    {
        var glass = new MeshKit();
        var frames = new MeshKit();
        // From afar a window's frame is under a pixel wide, but a low block's door and a tower's floor bands still
        // show (a tower has no window frames: its frames are its bands and door already).
        var doors = new MeshKit();
        var bands = new MeshKit();
        var glassBands = new MeshKit();
        int perFloor = 0;
        foreach (var (len, _) in Walls(w, d)) perFloor += Math.Max(1, (int)(len / spacing));
        // Four vertices a pane: widen the spacing until the whole block fits.
        while (floors <= 4 && perFloor * floors * 4 > MaxGlassVertices && spacing < 40f)
        {
            spacing *= 1.5f;
            paneW *= 1.5f;
            perFloor = 0;
            foreach (var (len, _) in Walls(w, d)) perFloor += Math.Max(1, (int)(len / spacing));
        }
        bool tall = floors > 4;
        foreach (var (len, place) in Walls(w, d))
        {
            int count = Math.Max(1, (int)(len / spacing));
            float step = len / count;
            float pw0 = MathF.Min(paneW, step * 0.8f);
            if (tall)
            {
                // A tall block: one column of glass per bay from the first floor's window to the last, crossed by a
                // band at each floor, so the grid reads with a few quads a wall instead of one per pane.
                float bottom = baseY + floorHeight * 0.55f - paneH / 2, top = baseY + (floors - 1) * floorHeight + floorHeight * 0.55f + paneH / 2;
                for (int i = 0; i < count; i++)
                {
                    float x = -len / 2 + step * (i + 0.5f);
                    float from = door && place.M43 > 0 && i == count / 2 ? bottom + floorHeight : bottom;
                    Pane(glass, place, new Vector3(x, (from + top) / 2, 0.06f), new Vector2(pw0, top - from), Glazing.Tint);
                }
                Pane(glassBands, place, new Vector3(0, (bottom + top) / 2, 0.06f), new Vector2(len - step + pw0, top - bottom), Glazing.Tint);
                float gap = floorHeight - paneH;
                for (int f = 0; f + 1 < floors; f++)
                {
                    float y = baseY + (f + 1) * floorHeight + floorHeight * 0.55f - paneH / 2 - gap / 2;
                    // The floor bands are the tower's look from afar too.
                    foreach (var k in (ReadOnlySpan<MeshKit>)[frames, bands])
                        k.Panel(Matrix4x4.CreateTranslation(0, y, 0.08f) * place, new Vector2(len, gap), frame);
                }
            }
            else
                for (int f = 0; f < floors; f++)
                {
                    float y = baseY + f * floorHeight + floorHeight * 0.55f;
                    Pane(glassBands, place, new Vector3(0, y, 0.06f), new Vector2(len - step + pw0, paneH), Glazing.Tint);
                    for (int i = 0; i < count; i++)
                    {
                        float x = -len / 2 + step * (i + 0.5f);
                        if (door && f == 0 && place.M43 > 0 && i == count / 2) continue;
                        Pane(glass, place, new Vector3(x, y, 0.06f), new Vector2(pw0, paneH), Glazing.Tint);
                        frames.Panel(Matrix4x4.CreateTranslation(x, y, 0.04f) * place, new Vector2(pw0 + 0.22f, paneH + 0.22f), frame);
                    }
                }
            if (door && place.M43 > 0)
            {
                float doorH = MathF.Min(2.3f, floorHeight * 0.8f);
                float x = -len / 2 + step * (count / 2 + 0.5f);
                foreach (var k in tall ? (ReadOnlySpan<MeshKit>)[frames] : [frames, doors])
                {
                    k.Box(Matrix4x4.CreateTranslation(x, baseY + doorH / 2, 0.05f) * place, new Vector3(1.3f, doorH + 0.15f, 0.1f), frame);
                    k.Box(Matrix4x4.CreateTranslation(x, baseY + doorH / 2, 0.1f) * place, new Vector3(1.05f, doorH, 0.06f), DoorWood);
                    // A small canopy over the door.
                    k.Box(Matrix4x4.CreateTranslation(x, baseY + doorH + 0.25f, 0.5f) * place, new Vector3(1.9f, 0.1f, 1f), frame * 0.8f);
                }
            }
        }
        var farthest = bands.VertexCount > 0 ? bands.Build("facade floor bands") : Mesh.Nothing;
        var glassMesh = glass.Build("facade glass").WithFar(glassBands.Build("facade glass bands"), GlassBandsFrom);
        if (tall) return (glassMesh, frames.Build("facade frames").WithFar(farthest, DoorsFrom));
        var plain = doors.VertexCount > 0 ? doors.Build("facade doors").WithFar(farthest, DoorsFrom) : Mesh.Nothing;
        return (glassMesh, frames.Build("facade frames").WithFar(plain, FramesFrom));
    }

    /// <summary>The four walls as (length, placement): each placement puts a wall's outside at its local z = 0,
    /// facing its +Z, with x along the wall.</summary>
    private static IEnumerable<(float len, Matrix4x4 place)> Walls(float w, float d)
    {
        yield return (w, Matrix4x4.CreateTranslation(0, 0, d / 2));
        yield return (w, Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0, 0, -d / 2));
        yield return (d, Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(w / 2, 0, 0));
        yield return (d, Matrix4x4.CreateRotationY(-MathF.PI / 2) * Matrix4x4.CreateTranslation(-w / 2, 0, 0));
    }

    private static void Pane(MeshKit k, in Matrix4x4 wall, Vector3 at, Vector2 size, Color colour) =>
        k.Panel(Matrix4x4.CreateTranslation(at) * wall, size, colour);
}
