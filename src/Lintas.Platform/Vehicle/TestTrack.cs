using System.Numerics;
using Lintas.Engine;
using Lintas.Platform.Paths;

namespace Lintas.Platform.Vehicle;

/// <summary>
/// A plain test ground for the driving package: a flat field with a road loop and its route line, a slope,
/// a stop zone at the end of the loop, a traffic car on a path across the road, the bus, its camera and the
/// on-screen controls.
/// </summary>
public static class TestTrack
{
    public const string SceneName = "Test Track";
    public const float LoopLength = 160f;
    public const float LoopWidth = 90f;
    public const float CornerRadius = 22f;

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50, -30, 0);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(600, 1, 600);
        ground.AddComponent<BoxCollider>();
        ground.AddComponent<MeshRenderer>().Material.Color = new Color(0.35f, 0.55f, 0.3f, 1f);

        var points = LoopPoints();
        var route = new GameObject("RouteLine");
        var line = route.AddComponent<LineRenderer>();
        line.Width = 6f;
        line.Color = new Color(0.25f, 0.25f, 0.28f, 1f);
        line.SetPositions(points.ToArray());

        // A 12 % slope beside the loop for the parking brake.
        var slope = new GameObject("Slope");
        slope.Transform.Position = new Vector3(-150, 2f, 0);
        slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan(0.12f));
        slope.Transform.LocalScale = new Vector3(14, 1, 60);
        slope.AddComponent<BoxCollider>();
        slope.AddComponent<MeshRenderer>().Material.Color = new Color(0.5f, 0.45f, 0.4f, 1f);

        // The stop zone lies just before the loop closes.
        var stop = new GameObject("StopZone") { Tag = "PassengerUnload" };
        var end = points[^12];
        stop.Transform.Position = end + new Vector3(0, 1.5f, 0);
        var stopCol = stop.AddComponent<BoxCollider>();
        stopCol.Size = new Vector3(10, 3, 18);
        stopCol.IsTrigger = true;

        BuildTraffic();

        var start = points[0];
        var heading = Vector3.Normalize(points[1] - points[0]);
        BusBuilder.Build("Bus", start + new Vector3(0, 0.3f, 0), MathUtil.LookRotation(heading, Vector3.UnitY));

        var camGo = new GameObject("BusCamera");
        camGo.AddComponent<Camera>();
        camGo.AddComponent<FollowCamera>();

        DrivingControlsBuilder.Build();
    }

    /// <summary>A rounded rectangle, anticlockwise seen from above, starting in the middle of its near side.</summary>
    public static List<Vector3> LoopPoints()
    {
        var pts = new List<Vector3>();
        float hx = LoopWidth / 2 - CornerRadius, hz = LoopLength / 2 - CornerRadius;
        // Start at (0, 0, +LoopLength/2) heading -X would need a turn; start mid of the right side heading -Z.
        var corners = new (Vector2 c, float a0)[]
        {
            (new Vector2(hx, -hz), 0f),
            (new Vector2(-hx, -hz), MathF.PI / 2),
            (new Vector2(-hx, hz), MathF.PI),
            (new Vector2(hx, hz), 1.5f * MathF.PI),
        };
        pts.Add(new Vector3(LoopWidth / 2, 0, 0));
        foreach (var (c, a0) in corners)
        {
            for (int i = 0; i <= 8; i++)
            {
                float a = a0 + i / 8f * MathF.PI / 2;
                // Angle 0 points +X; the loop turns from +X towards -Z (x = cos, z = -sin).
                pts.Add(new Vector3(c.X + MathF.Cos(a) * CornerRadius, 0, c.Y - MathF.Sin(a) * CornerRadius));
            }
        }
        pts.Add(new Vector3(LoopWidth / 2, 0, 0));
        // Dense points along the straights so the route line follows the road closely.
        var dense = new List<Vector3> { pts[0] };
        for (int i = 1; i < pts.Count; i++)
        {
            var a = pts[i - 1];
            var b = pts[i];
            int n = Math.Max(1, (int)(Vector3.Distance(a, b) / 4f));
            for (int k = 1; k <= n; k++) dense.Add(Vector3.Lerp(a, b, k / (float)n));
        }
        return dense;
    }

    private static void BuildTraffic()
    {
        // A car crossing the far straight on a path of its own, pushed along as a kinematic body.
        var path = new GameObject("CarPath");
        var route = path.AddComponent<PathRoute>();
        for (int i = 0; i <= 10; i++)
        {
            var node = new GameObject("Node" + i, path.Transform);
            node.Transform.Position = new Vector3(-LoopWidth / 2 - 30 + i * 6, 0.8f, -LoopLength / 2 - 25);
        }
        var car = new GameObject("TrafficCar") { Tag = "Car" };
        car.Transform.Position = path.Transform.GetChild(0).Position;
        var rb = car.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.5f, 4.2f);
        car.AddComponent<MeshRenderer>().Material.Color = new Color(0.2f, 0.4f, 0.85f, 1f);
        var follower = car.AddComponent<PathFollower>();
        follower.Path = route;
        follower.Speed = 8f;
        follower.StartOnFirstActivation = true;
    }
}
