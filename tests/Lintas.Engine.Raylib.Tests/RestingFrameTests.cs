/*
 * Checks when the window may skip drawing, by stepping a rainless night scene until its picture
 * settles and reading how far the host's RestedFrames counter climbs. Open builds the engine,
 * scene and host, Rests steps frames and returns how many went undrawn, and Change alters one
 * visible thing by name. The tests also cover the limit on how long a window may go undrawn, rain,
 * and plain StepFrame calls, which must not rest.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.Engine.Raylib.Tests;

/// <summary>The window does not draw a frame whose picture would be the one already on screen, and draws again
/// as soon as anything it shows changes.</summary>
[Collection("Window")]
public sealed class RestingFrameTests
{
    private static readonly string OutDir = Path.Combine(Path.GetTempPath(), "lintas-render-tests");

    /// <summary>
    /// Each name here must have a case in Change, whose default branch throws, so a new entry needs
    /// both.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "ui text", "ui colour", "ui fill", "button hidden", "object moved", "material colour", "lamp dimmed",
        "camera moved", "sky blend", "window quality",
    };

    private static void Change(string what, RenderTestScene.Handles h, GameEngine engine)
    {
        // The canvas is reached as the button's parent, so this works only on a scene registered
        // with its UI, as Open does.
        var canvas = h.Button!.Transform.Parent!;
        switch (what)
        {
            case "ui text": canvas.Find("panel")!.Find("money")!.GameObject.GetComponent<Text>()!.Value = "Rp. 125001"; break;
            case "ui colour": h.Button.GetComponent<Image>()!.Color = new Color(1, 0, 0, 1); break;
            case "ui fill": canvas.Find("bar")!.GameObject.GetComponent<Image>()!.FillAmount = 0.66f; break;
            case "button hidden": h.Button.GameObject.SetActive(false); break;
            case "object moved": h.Bus.Transform.Position += new Vector3(0, 0, -0.05f); break;
            case "material colour": h.Road.Material.Color = new Color(0.33f, 0.32f, 0.34f); break;
            case "lamp dimmed": h.HeadLamps[0].Intensity = 2.9f; break;
            case "camera moved": h.Camera.Transform.Position += new Vector3(0.01f, 0, 0); break;
            case "sky blend": h.Sky.SetFloat("_Blend", 0.99f); break;
            // Switches between levels 2 and 3 so that the level differs from the current one
            // whatever it was; setting the same level again would change nothing to draw.
            case "window quality": engine.Quality.SetLevel(engine.Quality.Level == 3 ? 2 : 3); break;
            default: throw new ArgumentOutOfRangeException(nameof(what), what, null);
        }
    }

    /// <summary>
    /// The caller owns both the engine and the host and must dispose them. The tests nest the
    /// host's using inside the engine's, so the host goes first, while its engine is still alive.
    /// </summary>
    private static (GameEngine engine, DesktopHost host, RenderTestScene.Handles h) Open(string name, bool rain = false)
    {
        var data = Path.Combine(OutDir, "data-rest-" + name.Replace(' ', '-'));
        var engine = new GameEngine(new EngineOptions { DataDir = data });
        var h = RenderTestScene.Register(engine, night: true, lampsOn: true, withUi: true, rain: rain);
        var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        engine.Boot(RenderTestScene.Name);
        return (engine, host, h);
    }

    /// <summary>
    /// RestedFrames is a running total, so the result is the difference across the run: with one
    /// frame, 1 means it rested and 0 means it was drawn.
    /// </summary>
    private static int Rests(DesktopHost host, int frames)
    {
        int before = host.RestedFrames;
        for (int i = 0; i < frames; i++) host.StepFrameResting(1f / 60f);
        return host.RestedFrames - before;
    }

    /// <summary>Steps to just after a drawn frame, so a full run of resting frames lies ahead.</summary>
    private static void UntilDrawn(DesktopHost host)
    {
        // Steps one frame at a time, because only a single step tells which frame was drawn. The
        // two extra steps leave room for the drawn frame that must follow a full run of resting
        // ones.
        for (int i = 0; i < DesktopHost.MaxRestingFrames + 2; i++)
            if (Rests(host, 1) == 0) return;
        Assert.Fail("no frame was drawn for longer than a resting window may go undrawn");
    }

    [SkippableTheory]
    [MemberData(nameof(Changes))]
    public void A_still_picture_rests_and_any_change_on_screen_is_drawn_on_its_frame(string what)
    {
        Display.Require();
        var (engine, host, h) = Open(what);
        using (engine)
        using (host)
        {
            // Still objects settle into merged meshes first; then the picture stops changing.
            Rests(host, 60);
            // Without this, the frame drawn for the resting limit could fall among the next ten
            // and break the exact count.
            UntilDrawn(host);
            Assert.Equal(10, Rests(host, 10));
            Change(what, h, engine);
            // No frame is stepped between the change and this one, so even a single frame's delay
            // in noticing it fails.
            Assert.Equal(0, Rests(host, 1));
            // Once drawn, the new picture rests in its turn.
            Rests(host, 3);
            Assert.Equal(5, Rests(host, 5));
        }
    }

    [SkippableFact]
    public void A_resting_window_still_draws_twice_a_second_and_rain_never_rests()
    {
        Display.Require();
        var (engine, host, _) = Open("safety");
        using (engine)
        using (host)
        {
            Rests(host, 60);
            int frames = DesktopHost.MaxRestingFrames * 4;
            int rested = Rests(host, frames);
            // Four times the limit in frames must contain three to five drawn ones: fewer would
            // mean resting too long, more would mean drawing a still picture needlessly.
            Assert.InRange(rested, frames - 5, frames - 3);
        }
        var (wet, wetHost, _) = Open("rain", rain: true);
        using (wet)
        using (wetHost)
            Assert.Equal(0, Rests(wetHost, 90));
    }

    [SkippableFact]
    public void Frames_stepped_outside_the_interactive_loop_are_always_drawn()
    {
        Display.Require();
        var (engine, host, _) = Open("stepped");
        using (engine)
        using (host)
        {
            for (int i = 0; i < 90; i++) host.StepFrame(1f / 60f);
            Assert.Equal(0, host.RestedFrames);
        }
    }
}
