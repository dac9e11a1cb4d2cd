using System.Numerics;
using System.Runtime.CompilerServices;
using Lintas.Content.Scenes;
using Lintas.Engine;
using Lintas.Game.World;

namespace Lintas.Content.World;

/// <summary>
/// The world's pieces as scene-file templates: "traffic" (a lane each way along a road stretch), the car kinds
/// ("carSaloon" … choose which kinds the scene's traffic uses; all six when none is named), "railway" (rails,
/// the train and its level crossings), "levelCrossing", "ferry" (docks, ferry, sea path, "KapalOut",
/// "SpawnPointShip" and the sea "Laut"), and "rain" (the rain with the minimap beside it).
/// </summary>
public static class WorldTemplates
{
    // Lists whose kinds a file chose; any other list keeps the default of all six.
    private static readonly ConditionalWeakTable<LandVehicleList, object> Chosen = new();

    internal static void Register()
    {
        PieceTemplates.Register("traffic", "A stream of cars, a lane each way, along a road stretch or a line that turns from road to road.",
        [
            PieceKey.Whole("road", "none", 0, SceneLimits.Roads - 1, "the road it follows, when no points are given"),
            PieceKey.Number("from", "0", 0, SceneLimits.RoadLength, "metres along the road where it starts"),
            PieceKey.Number("to", "the road's end", 0, SceneLimits.RoadLength, "metres along the road where it ends"),
            new("points", KeyKind.Line, "none", "[x, z] points and road stretches, as paths give them"),
            PieceKey.Choice("ways", "both", "\"there\" is the line's direction only, \"back\" against it", "both", "there", "back"),
        ], Traffic, new PieceCost("a piece for each car at the densest traffic, one per 40 m of lane", TrafficCost));
        PieceTemplates.Register("junction", "Settings of the junction where roads meet at the place (found from the roads).",
        [
            PieceKey.Number("left", "0.5", 0, 1, "share of the cars from the give-way arm that turn left"),
            PieceKey.Number("turn", "0.2", 0, 1, "share of the cars on the priority road that turn off into the arms (spurs and links), shared among them; a turn across the oncoming lane gives way to it"),
            PieceKey.Whole("priority", "the road that runs on", 0, SceneLimits.Roads - 1, "the road that has priority here; a road that ends here takes it from the road running on, whose cars then give way"),
            PieceKey.Flag("lights", false, "traffic lights instead of give-way: a timed cycle, stop lines and lamp heads"),
            PieceKey.Number("green", "18", 4, 120, "seconds of green for the priority road, with lights"),
            PieceKey.Number("sideGreen", "10", 4, 120, "seconds of green for the arms, with lights"),
            PieceKey.Number("amber", "3", 1, 10, "seconds of amber after each green, with lights"),
        ], JunctionPiece);
        for (int i = 0; i < TrafficCars.Kinds.Length; i++)
        {
            int kind = i;
            PieceTemplates.Register("car" + TrafficCars.Kinds[i].Name, "A car kind the scene's traffic uses; all six when none is named.", [], c => AddKind(c, kind));
        }
        PieceTemplates.Register("railway", "Rails from the place to \"to\", the train the scene runs and its level crossings.",
        [
            PieceKey.Point("to", "where the rails end"),
            new("crossings", KeyKind.Places, "none", "level crossings where roads meet the rails")
            {
                Min = 0,
                Max = SceneLimits.ListEntries,
                Entry = [PieceKey.Number("detector", Railway.DetectorDistance, 1, 500, "metres along the rails from the road to each detector")],
            },
        ], RailwayPiece, new PieceCost("30 pieces, one per 20 m of track and 10 a crossing",
            c => 30 + Vector3.Distance(c.At, c.Json["to"].Point()) / 20 + 10 * (c.Json.Has("crossings") ? c.Json["crossings"].Count : 0)));
        PieceTemplates.Register("levelCrossing", "A crossing at its place, the road along its heading.",
            [PieceKey.Number("railHeading", "heading + 90", -360, 360, "degrees the rails run")], CrossingPiece,
            new PieceCost("10 pieces", _ => 10));
        PieceTemplates.Register("ferry", "Docks at the place and at \"to\", the ferry waiting at the near one, its sea path, \"KapalOut\", \"SpawnPointShip\" and the sea.",
        [
            PieceKey.Point("to", "the far road end"),
            PieceKey.Points("via", 16, "turns of the ferry's course"),
            PieceKey.Number("seaWidth", 400, 0, 2 * SceneLimits.World, "metres of water of its own across the crossing; 0 where the scene's sea serves"),
        ], FerryPiece, new PieceCost("30 pieces and one per 20 m of its course", c => 30 + CourseLength(c) / 20));
        PieceTemplates.Register("rain", "The rain, with the minimap beside it.",
        [
            PieceKey.Positive("height", "120", 2_000, "metres of the minimap's camera"),
            PieceKey.Flag("rotate", false, "the minimap turns with the bus"),
        ], RainPiece, new PieceCost("200 pieces: a camera of its own", _ => 200));
    }

    private static double TrafficCost(PieceCostContext c)
    {
        var j = c.Json;
        double length = 0;
        if (j.Has("points"))
        {
            var line = c.Points(j["points"]);
            for (int i = 1; i < line.Count; i++) length += Vector3.Distance(line[i - 1], line[i]);
        }
        else if (j.Has("road") && j["road"].Int() is var r && r >= 0 && r < c.Roads.Count)
        {
            float l = c.Roads[r].Length;
            length = MathF.Abs(Math.Clamp(j.Float("to", l), 0, l) - Math.Clamp(j.Float("from", 0f), 0, l));
        }
        return length / 40 * (j.Str("ways", "both") == "both" ? 2 : 1);
    }

    private static double CourseLength(PieceCostContext c)
    {
        var j = c.Json;
        var at = c.At;
        double length = 0;
        if (j.Has("via"))
            foreach (var p in j["via"].Items())
            {
                length += Vector3.Distance(at, p.Point());
                at = p.Point();
            }
        return length + Vector3.Distance(at, j["to"].Point());
    }

    /// <summary>The scene's car list, made with every kind the first time a piece needs it.</summary>
    private static LandVehicleList List(PieceContext c)
    {
        var list = c.Scene.FindObjectOfType<LandVehicleList>(true);
        if (list != null) return list;
        list = new GameObject("LandVehicleList").AddComponent<LandVehicleList>();
        list.vhclObjs = TrafficCars.Templates();
        return list;
    }

    private static void AddKind(PieceContext c, int kind)
    {
        var list = List(c);
        if (!Chosen.TryGetValue(list, out _))
        {
            Chosen.Add(list, new object());
            list.vhclObjs = [];
        }
        list.vhclObjs = [.. list.vhclObjs, TrafficCars.Template(kind)];
    }

    /// <summary>{"road": i, "from": s, "to": s} along a road of the file, or "points": [[x, z], …]; "ways": "both",
    /// "there" (the road's direction only) or "back".</summary>
    private static void Traffic(PieceContext c)
    {
        var j = c.Json;
        var line = new List<Vector3>();
        // Points and road stretches, as paths give them: a stream of cars that turns from road to road at the
        // junctions instead of coming and going there.
        if (j.Has("points"))
        {
            // Stretches meet end to end; a point twice would leave the lane without a direction there.
            foreach (var p in c.Points(j["points"]))
                if (line.Count == 0 || Vector3.DistanceSquared(Flat(line[^1]), Flat(p)) > 0.25f) line.Add(p);
        }
        else
        {
            int r = j["road"].Int();
            if (r < 0 || r >= c.Roads.Count) throw c.Fail($"road {r} is not a road of this scene");
            var road = c.Roads[r];
            float from = j.Float("from", 0f), to = j.Float("to", road.Length);
            from = Math.Clamp(from, 0f, road.Length);
            to = Math.Clamp(to, 0f, road.Length);
            int n = Math.Max(1, (int)(MathF.Abs(to - from) / TrafficRoad.NodeSpacing));
            for (int i = 0; i <= n; i++) line.Add(road.At(from + (to - from) * i / n));
        }
        if (line.Count < 2) throw c.Fail("needs two points or more");
        List(c);
        switch (j.Str("ways", "both"))
        {
            case "both": TrafficRoad.Build(c.Name, line, c.Parent, c.Meetings); break;
            case "there": TrafficRoad.Lane(c.Name + " A", line, c.Parent, c.Meetings); break;
            case "back": TrafficRoad.Back(c.Name + " B", line, c.Parent, c.Meetings); break;
            default: throw j["ways"].Error("is \"both\", \"there\" (the road's direction) or \"back\"");
        }
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0, p.Z);

    /// <summary>The junction nearest the place, within 15 m, takes the piece's settings.</summary>
    private static void JunctionPiece(PieceContext c)
    {
        TrafficJunctions.Meeting? best = null;
        float bestD = 15f;
        foreach (var m in c.Meetings)
        {
            float d = Vector3.Distance(Flat(m.Centre), Flat(c.Position));
            if (d < bestD) (best, bestD) = (m, d);
        }
        if (best == null) throw c.Fail("no roads meet within 15 m of its place");
        best.Left = c.Json.Float("left", 0.5f);
        best.Turn = c.Json.Float("turn", TrafficJunctions.DefaultTurn);
        if (c.Json.Has("priority"))
        {
            int r = c.Json["priority"].Int();
            if (r != best.Priority && !best.GiveWay.Contains(r))
                throw c.Fail($"road {r} does not meet the others here (roads {best.Priority} and {string.Join(", ", best.GiveWay)} do)");
            best.PriorityEnd = r == best.Priority ? null : c.Roads[r];
        }
        if (c.Json.Bool("lights", false))
            best.Lights = new TrafficJunctions.LightsPlan(c.Json.Float("green", 18f), c.Json.Float("sideGreen", 10f), c.Json.Float("amber", 3f));
    }

    private static Vector3 HeadingDir(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    /// <summary>From "at" to "to": [x, z], with "crossings": [{"at": place}, …]; the scene runs this train.</summary>
    private static void RailwayPiece(PieceContext c)
    {
        var j = c.Json;
        var from = c.Position;
        var to = j["to"].Point();
        if (Vector3.DistanceSquared(Flat(from), Flat(to)) < 1f) throw c.Fail("from and to are the same point");
        var train = Railway.Build(from, to, c.Parent);
        c.Manager.useTrain = true;
        c.Manager.trainObj = train;
        if (!j.Has("crossings")) return;
        var railDir = Vector3.Normalize(Flat(to - from));
        int k = 0;
        foreach (var at in j["crossings"].Items())
        {
            var (pos, heading) = c.Place(at);
            Railway.Crossing("LevelCrossing " + k++, pos, railDir, HeadingDir(heading), c.Parent, at.Float("detector", Railway.DetectorDistance));
        }
    }

    /// <summary>A crossing at its place, the road running along the place's heading, the rails along "railHeading".</summary>
    private static void CrossingPiece(PieceContext c) =>
        Railway.Crossing(c.Json.Str("name", "LevelCrossing"), c.Position, HeadingDir(c.Json.Float("railHeading", c.Heading + 90f)), HeadingDir(c.Heading), c.Parent);

    /// <summary>"at" and "to": [x, z], the two road ends the ferry joins; "via": [[x, z], …] turns its course;
    /// "seaWidth": metres of water of its own across the crossing, 0 where the scene's sea serves.</summary>
    private static void FerryPiece(PieceContext c)
    {
        var j = c.Json;
        var from = c.Position;
        var to = j["to"].Point();
        var via = new List<Vector3>();
        if (j.Has("via")) foreach (var p in j["via"].Items()) via.Add(p.Point());
        // The two docks, the ferry and room to move it must fit along the first and last legs.
        float first = Vector3.Distance(Flat(from), Flat(via.Count > 0 ? via[0] : to));
        float last = Vector3.Distance(Flat(via.Count > 0 ? via[^1] : from), Flat(to));
        float least = via.Count > 0 ? FerryCrossing.DockLength + FerryCrossing.FerryLength : 2 * FerryCrossing.DockLength + FerryCrossing.FerryLength + 10f;
        float gap = Math.Min(first, last);
        if (gap < least) throw c.Fail($"the shores are {gap:0} m apart; a ferry needs {least:0} m or more");
        FerryCrossing.Build(j.Str("name", "Ferry crossing"), from, to, c.Parent, via, j.Float("seaWidth", 400f));
    }

    private static void RainPiece(PieceContext c) =>
        WorldSky.MinimapRig(c.Json.Float("height", 120f), c.Json.Bool("rotate", false));
}
