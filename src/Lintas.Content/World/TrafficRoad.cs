using System.Numerics;
using Lintas.Engine;
using Lintas.Game.World;
using Lintas.Platform.Paths;

namespace Lintas.Content.World;

/// <summary>Traffic along a road: one path per direction, each in its own lane (traffic keeps left), each with
/// its spawner.</summary>
public static class TrafficRoad
{
    public const float LaneOffset = 1.75f;
    public const float NodeSpacing = 10f;

    /// <summary>Builds "<paramref name="name"/> A" along the centre line and "<paramref name="name"/> B" back along it.</summary>
    public static (LandVehicleTraffic there, LandVehicleTraffic back) Build(string name, IReadOnlyList<Vector3> centre, Transform? parent = null,
        IReadOnlyList<TrafficJunctions.Meeting>? meetings = null) =>
        (Lane(name + " A", centre, parent, meetings), Back(name + " B", centre, parent, meetings));

    /// <summary>One lane against the centre line's direction.</summary>
    public static LandVehicleTraffic Back(string name, IReadOnlyList<Vector3> centre, Transform? parent = null,
        IReadOnlyList<TrafficJunctions.Meeting>? meetings = null)
    {
        var reversed = new List<Vector3>(centre);
        reversed.Reverse();
        return Lane(name, reversed, parent, meetings);
    }

    /// <summary>One lane in the centre line's direction.</summary>
    public static LandVehicleTraffic Lane(string name, IReadOnlyList<Vector3> centre, Transform? parent,
        IReadOnlyList<TrafficJunctions.Meeting>? meetings = null)
    {
        var line = new List<Vector3>(centre.Count);
        for (int i = 0; i < centre.Count; i++)
        {
            var dir = i + 1 < centre.Count ? centre[i + 1] - centre[i] : centre[i] - centre[i - 1];
            dir.Y = 0;
            dir = Vector3.Normalize(dir);
            // Left of the travel direction, seen from above.
            var left = new Vector3(-dir.Z, 0, dir.X) * -1f;
            line.Add(centre[i] + left * LaneOffset);
        }
        if (meetings != null) line = TrafficJunctions.Fit(line, meetings);
        var go = new GameObject(name, parent);
        Shapes.Nodes(go.Transform, line, NodeSpacing);
        go.AddComponent<PathRoute>();
        return go.AddComponent<LandVehicleTraffic>();
    }
}
