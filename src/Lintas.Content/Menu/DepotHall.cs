/*
 * Builds the hall as a tree of coloured primitive meshes, with its origin on the floor at the
 * turntable's centre, y up, x across and z along its length. Build is the entry and lays floor,
 * markings, walls, windows, trusses and roof in turn. Every mesh comes from Part; Wall3 adds a
 * wall with its dado, and Lamp hangs a light from a truss. Positions derive from the four size
 * constants, though many offsets and heights are plain numbers fitted to them. Each call to Build
 * creates new objects and returns nothing, so a second call would stand another hall inside the
 * first.
 */
using System.Numerics;
using Lintas.Engine;

namespace Lintas.Content.Menu;

/// <summary>The garage's depot hall around the turntable: a concrete floor with painted bays, walls with high
/// windows, steel roof trusses and hanging lamps. The garage camera circles well inside it.</summary>
internal static class DepotHall
{
    // Half the hall's width and length: the farthest the garage camera stands from the turntable is about 21 m.
    private const float HalfWidth = 32f, HalfLength = 30f, WallHeight = 11f, RidgeHeight = 15f;
    private const float TrussStep = 10f;

    private static readonly Color Concrete = new(0.42f, 0.43f, 0.44f, 1f);
    private static readonly Color Paint = new(0.95f, 0.78f, 0.12f, 1f);
    private static readonly Color Steel = new(0.28f, 0.32f, 0.38f, 1f);
    private static readonly Color Wall = new(0.82f, 0.76f, 0.64f, 1f);
    private static readonly Color Dado = new(0.42f, 0.36f, 0.3f, 1f);
    private static readonly Color Glass = new(0.62f, 0.78f, 0.9f, 1f);

    public static void Build()
    {
        var hall = new GameObject("DepotHall").Transform;
        // Floor, turntable and back wall get no parent, so moving the DepotHall object would leave
        // them behind.
        var floor = Part(null, "GarageFloor", Mesh.Plane, Vector3.Zero, new Vector3(2 * HalfWidth + 4, 1, 2 * HalfLength + 4), Concrete);
        floor.CastShadows = false;
        floor.Material.Smoothness = 0.35f;
        // A painted ring round the turntable, and parking bays either side of it.
        Part(hall, "TurntableRing", Mesh.Cylinder, new Vector3(0, 0.015f, 0), new Vector3(17.7f, 0.03f, 17.7f), Paint).CastShadows = false;
        // Its top is at 0.06, above the ring's 0.03, so the ring shows only where it is wider,
        // 17.7 against 17.
        var turntable = Part(null, "Turntable", Mesh.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(17, 0.06f, 17), new Color(0.55f, 0.57f, 0.6f, 1f));
        turntable.Material.Smoothness = 0.6f;
        // Five lines a side bound four bays 4.5 wide: x = 14, 18.5, 23, 27.5 and 32, the last on
        // the wall's own line.
        foreach (float side in new[] { -1f, 1f })
            for (int i = 0; i <= 4; i++)
                Part(hall, "BayLine", Mesh.Box, new Vector3(side * (14f + i * 4.5f), 0.01f, -8f), new Vector3(0.18f, 0.02f, 14f), Paint).CastShadows = false;
        Part(hall, "Walkway", Mesh.Box, new Vector3(0, 0.01f, -HalfLength + 3f), new Vector3(2 * HalfWidth - 2f, 0.02f, 0.25f), Paint).CastShadows = false;

        // Walls throw no shadow, nor does the roof, so the sun falls in as through the roof lights.
        // The end walls reach the ridge: the roof hides what stands above its slopes.
        var back = Part(null, "BackWall", Mesh.Box, new Vector3(0, RidgeHeight / 2, -HalfLength), new Vector3(2 * HalfWidth, RidgeHeight, 0.5f), Wall);
        back.CastShadows = false;
        Wall3(hall, "FrontWall", new Vector3(0, 0, HalfLength), new Vector3(2 * HalfWidth, RidgeHeight, 0.5f));
        Wall3(hall, "LeftWall", new Vector3(-HalfWidth, 0, 0), new Vector3(0.5f, WallHeight, 2 * HalfLength));
        Wall3(hall, "RightWall", new Vector3(HalfWidth, 0, 0), new Vector3(0.5f, WallHeight, 2 * HalfLength));
        Part(hall, "BackDado", Mesh.Box, new Vector3(0, 1.25f, -HalfLength + 0.3f), new Vector3(2 * HalfWidth, 2.5f, 0.1f), Dado).CastShadows = false;
        // The depot's shutter doors in the back wall, and a row of high windows along each side.
        foreach (float x in new[] { -14f, 14f })
        {
            // Depths are layered so no faces coincide: the wall's inner face is at z = -29.75, the
            // dado's at -29.65, the shutter's at -29.64 and the ribs' at -29.61. Keep that order
            // when moving any of them.
            Part(hall, "Shutter", Mesh.Box, new Vector3(x, 3.2f, -HalfLength + 0.32f), new Vector3(7f, 6.4f, 0.08f), new Color(0.55f, 0.58f, 0.6f, 1f)).CastShadows = false;
            // Seven ribs from 0.8 to 5.6; an eighth would fall on the shutter's top edge at 6.4,
            // where the frame begins.
            for (int b = 1; b < 8; b++)
                Part(hall, "ShutterRib", Mesh.Box, new Vector3(x, b * 0.8f, -HalfLength + 0.37f), new Vector3(7f, 0.06f, 0.04f), new Color(0.4f, 0.42f, 0.45f, 1f)).CastShadows = false;
            Part(hall, "ShutterFrame", Mesh.Box, new Vector3(x, 6.6f, -HalfLength + 0.35f), new Vector3(7.6f, 0.4f, 0.12f), Paint).CastShadows = false;
        }
        foreach (float side in new[] { -1f, 1f })
            for (float z = -HalfLength + 6f; z < HalfLength - 3f; z += 6f)
            {
                // The pane is centred 0.3 in from the wall's middle, which leaves it 0.01 proud of
                // the inner face, as the wall is 0.5 thick.
                var w = Part(hall, "HighWindow", Mesh.Box, new Vector3(side * (HalfWidth - 0.3f), 8.4f, z), new Vector3(0.08f, 2.2f, 4f), Glass);
                w.CastShadows = false;
                w.Material.Emission = new Color(0.25f, 0.3f, 0.34f, 1f);
            }
        for (float x = -HalfWidth + 6f; x < HalfWidth - 3f; x += 6f)
        {
            var w = Part(hall, "HighWindow", Mesh.Box, new Vector3(x, 8.8f, -HalfLength + 0.3f), new Vector3(4f, 2f, 0.08f), Glass);
            w.CastShadows = false;
            w.Material.Emission = new Color(0.25f, 0.3f, 0.34f, 1f);
        }

        // Steel trusses across the hall, the roof on them, and a lamp under every truss.
        float slope = MathF.Atan2(RidgeHeight - WallHeight, HalfWidth) * MathUtil.Rad2Deg;
        float rafter = MathF.Sqrt(HalfWidth * HalfWidth + (RidgeHeight - WallHeight) * (RidgeHeight - WallHeight));
        // Six trusses, at z = -25 to 25; the end test includes the last one.
        for (float z = -HalfLength + 5f; z <= HalfLength - 5f; z += TrussStep)
        {
            var truss = new GameObject("Truss", hall).Transform;
            truss.LocalPosition = new Vector3(0, 0, z);
            Part(truss, "Tie", Mesh.Box, new Vector3(0, WallHeight, 0), new Vector3(2 * HalfWidth, 0.3f, 0.3f), Steel);
            foreach (float side in new[] { -1f, 1f })
            {
                var r = Part(truss, "Rafter", Mesh.Box, new Vector3(side * HalfWidth / 2, (WallHeight + RidgeHeight) / 2, 0), new Vector3(rafter, 0.35f, 0.3f), Steel);
                // The sign follows the side, so each rafter falls outwards from the ridge to the
                // wall top.
                r.Transform.LocalRotation = MathUtil.Euler(0, 0, -side * slope);
                for (int k = 1; k < 4; k++)
                {
                    // The rafter's height above the tie shrinks evenly outwards: at k = 1, x is 8
                    // and h is 3, so the strut ends at 14, on the rafter's centre line.
                    float x = side * HalfWidth * k / 4f, h = (RidgeHeight - WallHeight) * (1 - k / 4f);
                    Part(truss, "Strut", Mesh.Box, new Vector3(x, WallHeight + h / 2, 0), new Vector3(0.18f, h, 0.18f), Steel);
                }
            }
            Lamp(truss, new Vector3(-9f, 0, 0));
            Lamp(truss, new Vector3(9f, 0, 0));
        }
        foreach (float side in new[] { -1f, 1f })
        {
            // Raised 0.3, just over half the rafter's and half the panel's thickness together
            // (0.275), so the panel rests clear of the rafters. The extra length closes the ridge
            // and overhangs the walls.
            var roof = Part(hall, "Roof", Mesh.Box, new Vector3(side * HalfWidth / 2, (WallHeight + RidgeHeight) / 2 + 0.3f, 0), new Vector3(rafter + 1f, 0.2f, 2 * HalfLength + 1f), new Color(0.5f, 0.52f, 0.55f, 1f));
            roof.Transform.LocalRotation = MathUtil.Euler(0, 0, -side * slope);
            roof.CastShadows = false;
        }
    }

    // A pendant lamp: its cord, a dark shade and a glowing lens, lighting the floor below.
    private static void Lamp(Transform truss, Vector3 at)
    {
        var lamp = new GameObject("Lamp", truss).Transform;
        // The lamp's origin is 8.2 up, and the 2.8 cord reaches from there to the tie at 11. A
        // change to WallHeight needs a change here too.
        lamp.LocalPosition = at + new Vector3(0, 8.2f, 0);
        Part(lamp, "Cord", Mesh.Cylinder, new Vector3(0, 1.4f, 0), new Vector3(0.04f, 2.8f, 0.04f), Steel);
        Part(lamp, "Shade", Scenes.Landmarks.Cone, new Vector3(0, -0.1f, 0), new Vector3(1.4f, 0.7f, 1.4f), new Color(0.2f, 0.3f, 0.25f, 1f));
        var lens = Part(lamp, "Lens", Mesh.Cylinder, new Vector3(0, -0.12f, 0), new Vector3(1.1f, 0.05f, 1.1f), new Color(1f, 0.95f, 0.8f, 1f));
        lens.CastShadows = false;
        lens.Material.Emission = new Color(1f, 0.92f, 0.75f, 1f);
        var light = new GameObject("LampLight", lamp);
        // Placed below shade and lens, 7.6 above the floor. A range of 16 then reaches about 14
        // out across the floor, so neighbouring lamps overlap.
        light.Transform.LocalPosition = new Vector3(0, -0.6f, 0);
        var l = light.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = new Color(1f, 0.9f, 0.74f, 1f);
        l.Intensity = 1.2f;
        l.Range = 16f;
    }

    /// <summary>
    /// Takes the middle of the wall's foot, not its centre, and lifts the box by half its height.
    /// </summary>
    private static void Wall3(Transform hall, string name, Vector3 at, Vector3 size)
    {
        Part(hall, name, Mesh.Box, at + new Vector3(0, size.Y / 2, 0), size, Wall).CastShadows = false;
        // The side longer than 1 is taken as the wall's run and kept; the thin one becomes 0.1.
        var dado = new Vector3(size.X > 1 ? size.X : 0.1f, 2.5f, size.Z > 1 ? size.Z : 0.1f);
        // The hall's centre is the origin, so the way inwards is back along the position. This
        // holds only for a wall centred on an axis with y = 0; the zero test avoids normalizing a
        // zero vector.
        var inward = at.LengthSquared() > 0 ? -Vector3.Normalize(at) * 0.3f : Vector3.Zero;
        Part(hall, name + "Dado", Mesh.Box, at + inward + new Vector3(0, 1.25f, 0), dado, Dado).CastShadows = false;
    }

    /// <summary>
    /// Position and scale are relative to the parent, or to the world when it is null. Shadow
    /// casting is left at the renderer's default, so callers switch it off on the returned
    /// renderer.
    /// </summary>
    private static MeshRenderer Part(Transform? parent, string name, Mesh mesh, Vector3 pos, Vector3 scale, Color colour)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material.Color = colour;
        return mr;
    }
}
