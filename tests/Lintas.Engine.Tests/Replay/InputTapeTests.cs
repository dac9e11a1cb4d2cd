using System.Numerics;

namespace Lintas.Engine.Tests.Replay;

/// <summary>The input tape gives back, frame for frame, exactly the input the recorded frames ran with.</summary>
public class InputTapeTests
{
    /// <summary>What the simulation can read of a frame's input, as one comparable line.</summary>
    private static string Seen(GameEngine e)
    {
        var i = e.Input;
        var keys = string.Join(",", Enum.GetValues<Key>().Where(k => i.GetKey(k) || i.GetKeyDown(k) || i.GetKeyUp(k))
            .Select(k => $"{k}:{(i.GetKey(k) ? "h" : "")}{(i.GetKeyDown(k) ? "d" : "")}{(i.GetKeyUp(k) ? "u" : "")}"));
        var acts = string.Join(",", new[] { "gas", "brake", "steer", "tilt", "zoom", "dragX" }.Select(a => $"{a}={i.GetAction(a):R}"));
        var ptr = string.Join(",", i.PointerEvents.Select(p => $"{p.Kind}@{p.Position.X:R}/{p.Position.Y:R}#{p.PointerId}"));
        return $"{keys} | {acts} | {ptr} | {i.PointerPosition} {i.PointerHeld} {i.AnyKeyDown} {i.LastDevice} {i.DeviceChanges} | {e.Screen.Width}x{e.Screen.Height} {e.App.Reachability}";
    }

    // Each frame's input, as a device or the scenario runner would leave it just before the frame.
    private static readonly Action<GameEngine>[] Frames =
    [
        e => { },
        e => e.Input.SetKey(Key.W, true),
        e => { },
        e => { },
        // A tap shorter than a frame: down and up in one.
        e => { e.Input.SetKey(Key.P, true); e.Input.SetKey(Key.P, false); },
        e => { e.Input.SetAction("gas", 0.3337f); e.Input.SetAction("zoom", 0f); },
        // A held action at nought still overrides the keys.
        e => { e.Input.SetKey(Key.W, false); e.Input.HoldAction("gas", 0f); e.Input.SetAction("steer", -0.71f); },
        e => { e.Input.ReleaseAction("gas"); e.Input.PointerDown(new Vector2(100.3f, 200.6f)); },
        e => { e.Input.PointerMove(new Vector2(101.9f, 180.1f)); e.Input.PointerMove(new Vector2(130f, 170f), 101); e.Input.SetAction("dragX", 28.1f); },
        e => { e.Input.PointerUp(new Vector2(130.25f, 170f)); e.Input.NoteDevice(InputDevice.Pad); e.Input.SetKey(Key.PadA, true); },
        e => { e.Screen.Width = 1600; e.Screen.Height = 900; e.App.Reachability = NetworkReachability.NotReachable; },
        e => { e.Input.SetKey(Key.PadA, false); e.Input.SetKey(Key.Space, true); },
        e => { },
    ];

    [Fact]
    public void A_played_tape_gives_every_frame_the_input_it_was_recorded_with()
    {
        var recorded = new List<string>();
        var writer = new InputTapeWriter();
        using (var rec = new GameEngine())
        {
            for (int f = 0; f < Frames.Length; f++)
            {
                Frames[f](rec);
                writer.Capture(rec, f == 3 ? 0.02f : 1f / 60f);
                recorded.Add(Seen(rec));
                rec.Step(1f / 60f);
            }
        }
        var tape = new ByteTape();
        writer.CopyTo(tape);
        using var play = new GameEngine();
        var reader = new InputTapeReader(tape, writer.Frames);
        for (int f = 0; f < Frames.Length; f++)
        {
            // Whatever the devices say is replaced.
            play.Input.SetKey(Key.Escape, true);
            play.Input.PointerDown(new Vector2(5, 5));
            float step = reader.Next(play);
            Assert.Equal(f == 3 ? 0.02f : 1f / 60f, step);
            Assert.Equal(recorded[f], Seen(play));
            play.Step(step);
        }
        Assert.True(reader.Done);
    }

    [Fact]
    public void Frames_with_the_same_input_are_one_run_and_an_unknown_code_is_refused()
    {
        var writer = new InputTapeWriter();
        using var e = new GameEngine();
        e.Input.SetKey(Key.W, true);
        for (int f = 0; f < 10_000; f++)
        {
            writer.Capture(e, 1f / 60f);
            e.Step(1f / 60f);
        }
        var tape = new ByteTape();
        writer.CopyTo(tape);
        // The first frame (W going down), the second (W held) and its run of 9 999 frames.
        Assert.True(tape.Length < 40, $"{tape.Length} bytes");

        var bad = new ByteTape([99, 0, 1]);
        Assert.Throws<InvalidDataException>(() => new InputTapeReader(bad, 1).Next(e));
        var cut = new ByteTape(tape.Span[..3].ToArray());
        Assert.Throws<InvalidDataException>(() => { var r = new InputTapeReader(cut, 2); r.Next(e); r.Next(e); });
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing_once_the_names_are_known()
    {
        var writer = new InputTapeWriter();
        using var e = new GameEngine();
        int f = 0;
        void Frame()
        {
            f++;
            // Input that changes every frame: the tape grows, which is the only allocation, rarely.
            e.Input.SetAction("gas", (f % 7) / 7f);
            e.Input.HoldAction("steer", (f % 5) / 5f - 0.5f);
            e.Input.SetKey(Key.W, f % 2 == 0);
            e.Input.PointerMove(new Vector2(f % 300, 20));
            writer.Capture(e, 1f / 60f);
            e.Step(1f / 60f);
        }
        for (int i = 0; i < 200; i++) Frame();
        Assert.Equal(0, Allocation.PerCall(Frame, calls: 50));
    }
}
