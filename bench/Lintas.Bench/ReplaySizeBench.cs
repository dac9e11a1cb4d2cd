using Lintas.App.Replays;
using Lintas.Engine;

namespace Lintas.Bench;

/// <summary>
/// The size of a replay of half an hour of driving without the world: a keyboard player (a key change a few times a
/// second), a pad player (triggers and stick moving every frame, as a thumb never holds still), and the worst case of
/// every analogue value changing every frame by a random step.
/// </summary>
internal static class ReplaySizeBench
{
    private const int Frames = 30 * 60 * 60;

    public static int Run(string[] args)
    {
        Console.WriteLine($"replaysize: keyboard {Size(Keyboard)} bytes, pad {Size(Pad)} bytes, noise {Size(Noise)} bytes for 30 min");
        return 0;
    }

    private static void Keyboard(GameEngine e, int f, RandomSource r)
    {
        // A key goes down or up about every 0.4 s: gas, brake, the steering keys.
        if (f % 24 != 0) return;
        var keys = new[] { Key.W, Key.S, Key.A, Key.D };
        var k = keys[r.Range(0, keys.Length)];
        e.Input.SetKey(k, !e.Input.GetKey(k));
    }

    private static void Pad(GameEngine e, int f, RandomSource r)
    {
        float t = f / 60f;
        e.Input.SetAction("gas", 0.5f + 0.4f * MathF.Sin(t * 0.3f));
        e.Input.SetAction("steer", 0.6f * MathF.Sin(t * 0.8f) + 0.2f * MathF.Sin(t * 2.3f));
        e.Input.SetAction("tilt", 0.6f * MathF.Sin(t * 0.8f) + 0.2f * MathF.Sin(t * 2.3f));
    }

    private static void Noise(GameEngine e, int f, RandomSource r)
    {
        e.Input.SetAction("gas", r.Value);
        e.Input.SetAction("brake", r.Value * 0.2f);
        e.Input.SetAction("steer", r.Range(-1f, 1f));
    }

    private static int Size(Action<GameEngine, int, RandomSource> drive)
    {
        using var e = new GameEngine();
        var rng = new RandomSource(5);
        var w = new InputTapeWriter();
        for (int f = 0; f < Frames; f++)
        {
            drive(e, f, rng);
            w.Capture(e, 1f / 60f);
            e.Step(1f / 60f);
        }
        var r = new Replay { Frames = w.Frames };
        w.CopyTo(r.Tape);
        return r.ToBytes().Length;
    }
}
