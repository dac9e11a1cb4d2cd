using System.Numerics;
using Lintas.Engine;
using Lintas.Game.World;

namespace Lintas.Content.World;

/// <summary>A junction's traffic lights: the cycle, a stop line across each lane coming in, and a lamp head on a
/// pole at the kerb beside each line, facing the drivers who stop there.</summary>
internal static class TrafficSignals
{
    /// <summary>Metres from the box's edge to the stop line: a car stops with its front just short of the box.</summary>
    public const float LineFromBox = 0.5f;
    /// <summary>Metres from a lane's middle to the pole at its kerb.</summary>
    public const float PoleAside = 3.3f;

    private static readonly Color White = new(0.92f, 0.92f, 0.9f, 1f);
    private static readonly Color Pole = new(0.2f, 0.22f, 0.24f, 1f);
    private static readonly Color Housing = new(0.06f, 0.06f, 0.07f, 1f);

    public static void Build(TrafficJunction j, TrafficJunctions.Meeting m, int index, List<LandVehicleTraffic> ends,
        List<LandVehicleTraffic> runs, List<int>? nodes)
    {
        var plan = m.Lights!;
        var lights = j.GameObject.AddComponent<TrafficLights>();
        lights.junction = j;
        j.lights = lights;
        lights.priorityGreen = plan.Green;
        lights.armGreen = plan.SideGreen;
        lights.amber = plan.Amber;
        // Junctions of one scene out of step with each other, the same way every time the scene loads.
        lights.offset = index * 7f % lights.Cycle;
        if (runs.Count > 0)
        {
            // The priority road's way through the box; where it ends here (no nodes past the box), its way in.
            var t = runs[0].Transform;
            int n = Math.Clamp(nodes != null ? nodes[0] : t.ChildCount - 1, 1, t.ChildCount - 1);
            var axis = Flat(t.GetChild(n).Position - t.GetChild(n - 1).Position);
            if (axis.LengthSquared() > 1e-6f) lights.priorityAxis = Vector3.Normalize(axis);
        }
        var priority = new List<MeshRenderer?>();
        var arms = new List<MeshRenderer?>();
        foreach (var lane in runs) Approach(j, lane, priority);
        foreach (var lane in ends) Approach(j, lane, arms);
        lights.priorityLamps = [.. priority];
        lights.armLamps = [.. arms];
    }

    /// <summary>The stop line and the lamp head where <paramref name="lane"/> comes into the box.</summary>
    private static void Approach(TrafficJunction j, LandVehicleTraffic lane, List<MeshRenderer?> lamps)
    {
        var t = lane.Transform;
        var centre = j.Centre;
        float at = j.radius + LineFromBox;
        for (int i = 1; i < t.ChildCount; i++)
        {
            var a = t.GetChild(i - 1).Position;
            var b = t.GetChild(i).Position;
            float da = Flat(a - centre).Length(), db = Flat(b - centre).Length();
            if (da < at || db >= at) continue;
            var dir = Vector3.Normalize(Flat(b - a));
            var stop = a + (b - a) * ((da - at) / (da - db));
            Head(j.Transform, stop, dir, lamps);
            return;
        }
    }

    private static void Head(Transform parent, Vector3 stop, Vector3 dir, List<MeshRenderer?> lamps)
    {
        var root = new GameObject("Signal", parent);
        root.Transform.SetPositionAndRotation(new Vector3(stop.X, stop.Y, stop.Z), MathUtil.LookRotation(-dir));
        // Local -Z faces the drivers coming in; +X is their left, the kerb side (traffic keeps left).
        var line = Shapes.Box("StopLine", root.Transform, new Vector3(0, 0.04f, -0.2f), new Vector3(3.2f, 0.012f, 0.4f), White);
        line.CastShadows = false;
        var pole = new GameObject("Pole", root.Transform);
        pole.Transform.LocalPosition = new Vector3(PoleAside, 0, 0.3f);
        Shapes.Box("Post", pole.Transform, new Vector3(0, 1.6f, 0), new Vector3(0.14f, 3.2f, 0.14f), Pole);
        var body = pole.AddComponent<BoxCollider>();
        body.Size = new Vector3(0.2f, 3.2f, 0.2f);
        body.Center = new Vector3(0, 1.6f, 0);
        Shapes.Box("Head", pole.Transform, new Vector3(0, 3.5f, 0), new Vector3(0.38f, 1.05f, 0.28f), Housing);
        for (int k = 0; k < 3; k++)
        {
            var lamp = Shapes.Solid(k == 0 ? "Red" : k == 1 ? "Amber" : "Green", pole.Transform, Mesh.Sphere,
                new Vector3(0, 3.85f - 0.33f * k, -0.15f), new Vector3(0.24f, 0.24f, 0.1f), Housing);
            lamp.CastShadows = false;
            lamps.Add(lamp);
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
