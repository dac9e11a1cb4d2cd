using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Scene;

namespace Lintas.Content.Tests.Driving;

/// <summary>Sign texts seen from the bus's routes. A text mesh reads left to right along its own +X from the side
/// its +Z faces, so from where a route comes up to a sign the copy on that side of the board must face the bus
/// with its +X to the driver's right.</summary>
public class SignTextTests
{
    public static TheoryData<string> DrivingScenes()
    {
        using var probe = new HeadlessHost();
        GameStartup.Install(probe.Engine);
        var data = new TheoryData<string>();
        foreach (var name in probe.Engine.Scenes.Names)
            if (name.StartsWith("City ", StringComparison.Ordinal) || name.StartsWith("CityNew ", StringComparison.Ordinal)) data.Add(name);
        return data;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>What is wrong with the sign's texts as a driver at <paramref name="eye"/> sees them, or null.</summary>
    private static string? Reading(Transform board, List<TextMesh> texts, Vector3 eye)
    {
        var normal = Flat(board.TransformDirection(Vector3.UnitZ));
        float side = MathF.Sign(Vector3.Dot(eye - board.Position, normal));
        TextMesh? near = texts.Find(t => MathF.Sign(Vector3.Dot(t.Transform.Position - board.Position, normal)) == side);
        if (near == null) return "shows only the back of its board";
        var look = Vector3.Normalize(Flat(near.Transform.Position - eye));
        var driversRight = Vector3.Cross(look, Vector3.UnitY);
        if (Vector3.Dot(near.Transform.TransformDirection(Vector3.UnitZ), -look) <= 0) return "reads mirrored, its face turned away";
        if (Vector3.Dot(near.Transform.TransformDirection(Vector3.UnitX), driversRight) <= 0) return "reads mirrored";
        return null;
    }

    [Theory]
    [MemberData(nameof(DrivingScenes))]
    public void Every_sign_reads_left_to_right_from_each_route_that_comes_up_to_it(string scene)
    {
        using var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        host.Boot(scene);
        host.RunFrames(1);
        var signs = new Dictionary<Transform, (Transform board, List<TextMesh> texts)>();
        foreach (var t in host.Engine.Scenes.ActiveScene!.FindObjectsOfType<TextMesh>(true))
        {
            // A bus's destination boards drive with it: its model's tests read them, from ahead and behind.
            if (t.GetComponentInParent<Rigidbody>() != null) continue;
            var holder = t.Transform.Parent!;
            if (!signs.TryGetValue(holder, out var s))
                signs[holder] = s = (holder.Find("Board") ?? throw new InvalidOperationException($"{t.Text} has no board"), []);
            s.texts.Add(t);
        }
        Assert.NotEmpty(signs);

        var problems = new SortedSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<Transform>();
        var paths = GameMgr.instance!.busPathsPrt!;
        for (int i = 0; i < paths.ChildCount; i++)
        {
            var route = paths.GetChild(i).GameObject.GetComponent<LineRenderer>()!;
            for (int k = 0; k + 1 < route.PositionCount; k++)
            {
                Vector3 a = route.GetPosition(k), b = route.GetPosition(k + 1);
                float length = Vector3.Distance(Flat(a), Flat(b));
                if (length < 1e-3f) continue;
                var way = Flat(b - a) / length;
                for (float d = 0; d < length; d += 2f)
                {
                    var eye = a + (b - a) * (d / length);
                    foreach (var (holder, (board, texts)) in signs)
                    {
                        var toSign = Flat(board.Position - eye);
                        float dist = toSign.Length();
                        // Close enough to read, ahead of the bus, and not seen edge on.
                        if (dist < 8f || dist > 60f || Vector3.Dot(toSign / dist, way) < 0.5f) continue;
                        if (MathF.Abs(Vector3.Dot(toSign / dist, Flat(board.TransformDirection(Vector3.UnitZ)))) < 0.25f) continue;
                        seen.Add(holder);
                        if (Reading(board, texts, eye) is { } wrong)
                            problems.Add($"\"{texts[0].Text}\" at ({board.Position.X:0}, {board.Position.Z:0}) {wrong} from route \"{route.GameObject.Name}\"");
                    }
                }
            }
        }
        // A sign that no route comes up to is still passed by a bus that drives about: it reads from either side.
        foreach (var (holder, (board, texts)) in signs)
        {
            if (seen.Contains(holder)) continue;
            var normal = Flat(board.TransformDirection(Vector3.UnitZ));
            var across = Vector3.Cross(normal, Vector3.UnitY);
            foreach (var eye in new[] { board.Position + normal * 25f + across * 6f, board.Position - normal * 25f - across * 6f })
                if (Reading(board, texts, eye) is { } wrong)
                    problems.Add($"\"{texts[0].Text}\" at ({board.Position.X:0}, {board.Position.Z:0}) {wrong} from off the routes");
        }
        Assert.True(problems.Count == 0, scene + ":\n" + string.Join("\n", problems));
    }
}
