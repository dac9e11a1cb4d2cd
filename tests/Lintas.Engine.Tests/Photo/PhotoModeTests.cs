/*
 * Checks that photo mode freezes the world while a separate free camera flies, and that leaving it
 * resumes the game as if nothing had happened. World builds the same small scene for each test,
 * and Tap presses and releases keys over two frames to enter or leave. The main test compares a
 * run that visits photo mode with one that does not; the others cover flying, limits, hidden
 * buttons, allocation and a scene with no camera.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Engine.UI;

namespace Lintas.Engine.Tests.Photo;

/// <summary>Draws from the random source, schedules a delayed call and runs a routine: what a frozen frame must not advance.</summary>
internal sealed class Busy : Component
{
    /// <summary>
    /// Each entry carries the frame number, so a timer that ran on during the freeze shows up as a
    /// different frame even if the number of entries is the same.
    /// </summary>
    public readonly List<string> Journal = new();
    public float Drawn;

    protected override void Start()
    {
        // Both timers start here and renew themselves, Tick by invoking itself again and Every by
        // looping, so some wait is pending whenever the freeze begins.
        Invoke(nameof(Tick), 0.25f);
        StartCoroutine(Every());
    }

    /// <summary>
    /// One draw per update: an extra or missing frame changes this sum and also shifts every later
    /// value of the shared random source.
    /// </summary>
    protected override void Update() => Drawn += Rng.Value;

    public void Tick()
    {
        Journal.Add("tick@" + Time.FrameCount);
        Invoke(nameof(Tick), 0.25f);
    }

    private System.Collections.IEnumerator Every()
    {
        while (true)
        {
            yield return new WaitForSeconds(0.4f);
            Journal.Add("routine@" + Time.FrameCount);
        }
    }
}

public sealed class PhotoModeTests
{
    private static readonly Vector3 CamStart = new(10, 3, -5);

    /// <summary>A camera turned to look along -X, a box falling on a floor, a busy component and one button.</summary>
    private static HeadlessHost World(out Camera cam, out Rigidbody box, out Busy busy, out Button button, List<string> clicks, bool withCamera = true)
    {
        // Locals stand in for the out parameters because C# does not let a lambda capture those.
        // They are copied out once the scene has been built.
        Camera c = null!; Rigidbody b = null!; Busy k = null!; Button btn = null!;
        var host = TestScene.Start(_ =>
        {
            // Without a camera c stays null, so the cam handed back is null as well, although its
            // type does not say so.
            if (withCamera)
            {
                var camGo = new GameObject("Cam");
                camGo.Transform.Position = CamStart;
                // A quarter turn about Y carries -Z onto -X and +X onto -Z, which gives the
                // forward and right directions the flying test expects.
                camGo.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                c = camGo.AddComponent<Camera>();
            }
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            var crate = new GameObject("Crate");
            crate.Transform.Position = new Vector3(0, 4, 0);
            crate.AddComponent<BoxCollider>().Size = Vector3.One;
            b = crate.AddComponent<Rigidbody>();
            b.Mass = 10;
            k = new GameObject("Busy").AddComponent<Busy>();

            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var bgo = new GameObject("Btn", canvas.Transform);
            bgo.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
            bgo.AddComponent<Image>();
            btn = bgo.AddComponent<Button>();
            // Escape is also one of the ways out of photo mode, so a key press that leaked through
            // to the hidden button would be recorded as a click.
            btn.Shortcut = Key.Escape;
            btn.OnClick.AddListener(() => clicks.Add("click"));
        });
        cam = c; box = b; busy = k; button = btn;
        return host;
    }

    /// <summary>
    /// Runs exactly two frames: one with all the keys down together, as the two-stick chord needs,
    /// and one after they are let go. Callers count on these two frames in their frame sums.
    /// </summary>
    private static void Tap(HeadlessHost host, params Key[] keys)
    {
        foreach (var k in keys) host.Engine.Input.HoldKey(k);
        host.RunFrames(1);
        foreach (var k in keys) host.Engine.Input.LetGoKey(k);
        host.RunFrames(1);
    }

    [Fact]
    public void A_trip_through_photo_mode_simulates_exactly_what_a_trip_without_it_does()
    {
        var clicks = new List<string>();
        using var plain = World(out var cam0, out var box0, out var busy0, out _, clicks);
        plain.RunFrames(150);

        using var photo = World(out var cam1, out var box1, out var busy1, out _, clicks);
        photo.RunFrames(60);
        // Taken before entering, to show that flying moves only the photo camera and leaves the
        // scene's own camera where it was.
        var pose = cam1.Transform.LocalToWorldMatrix;
        Tap(photo, Key.F9);
        Assert.True(photo.Engine.Photo.Active);
        int frozenAt = photo.Engine.Time.FrameCount;
        // Movement and drag are held through the freeze so that the free camera is really busy
        // while the world must stand still.
        photo.Engine.Input.HoldKey(Key.W);
        photo.Engine.Input.HoldAction(PhotoMode.DragX, 3f);
        photo.RunFrames(200);
        photo.Engine.Input.LetGoKey(Key.W);
        photo.Engine.Input.ReleaseAction(PhotoMode.DragX);
        Assert.Equal(frozenAt, photo.Engine.Time.FrameCount);
        Assert.Equal(pose, cam1.Transform.LocalToWorldMatrix);
        // The frame that leaves stands still too; the two after it are the world's.
        Tap(photo, Key.F9);
        Assert.False(photo.Engine.Photo.Active);
        // The world's frames must add up to 150: 60 before photo mode, none while in it, 1 from
        // the second frame of the leaving tap, and these 89.
        photo.RunFrames(150 - 60 - 1);

        // The comparisons are exact, with no tolerance, because the frozen stretch must leave no
        // trace at all in time, physics, timers or random draws.
        Assert.Equal(plain.Engine.Time.FrameCount, photo.Engine.Time.FrameCount);
        Assert.Equal(plain.Engine.Time.TimeAsDouble, photo.Engine.Time.TimeAsDouble);
        Assert.Equal(box0.Transform.Position, box1.Transform.Position);
        Assert.Equal(box0.Velocity, box1.Velocity);
        Assert.Equal(busy0.Drawn, busy1.Drawn);
        Assert.Equal(busy0.Journal, busy1.Journal);
        // Reading Value draws a number from each source, so equal results show that both have
        // reached the same point in their sequence.
        Assert.Equal(plain.Engine.Rng.Value, photo.Engine.Rng.Value);
        Assert.Equal(cam0.Transform.LocalToWorldMatrix, cam1.Transform.LocalToWorldMatrix);
    }

    // The camera looks along -X, so its forward is -X, its right -Z.
    [Theory]
    [InlineData(Key.W, -1f, 0f, 0f)]
    [InlineData(Key.S, 1f, 0f, 0f)]
    [InlineData(Key.D, 0f, 0f, -1f)]
    [InlineData(Key.A, 0f, 0f, 1f)]
    [InlineData(Key.E, 0f, 1f, 0f)]
    [InlineData(Key.Q, 0f, -1f, 0f)]
    [InlineData(Key.PadRightShoulder, 0f, 1f, 0f)]
    public void The_free_camera_starts_at_the_view_and_held_keys_fly_it(Key key, float x, float y, float z)
    {
        using var host = World(out var cam, out _, out _, out _, new List<string>());
        Tap(host, Key.F9);
        var photo = host.Engine.Photo;
        Assert.Equal(CamStart, photo.Position);
        Assert.True(Vector3.Distance(cam.Transform.Forward, photo.Forward) < 1e-5f);
        Assert.True(Vector3.Distance(cam.Transform.Up, photo.Up) < 1e-5f);

        host.Engine.Input.HoldKey(key);
        host.RunFrames(60);
        host.Engine.Input.LetGoKey(key);
        var moved = photo.Position - CamStart;
        // Sixty frames count as one second of flight, so the expected move is the unit direction
        // times MoveSpeed. The small tolerance allows for slight differences in the distance
        // covered.
        Assert.True(Vector3.Distance(new Vector3(x, y, z) * PhotoMode.MoveSpeed, moved) < 0.05f, $"moved {moved}");
        Assert.Equal(CamStart, cam.Transform.Position);
    }

    [Fact]
    public void Sticks_and_the_mouse_drag_turn_and_move_it_and_it_stays_near_where_it_began()
    {
        using var host = World(out _, out _, out _, out _, new List<string>());
        var input = host.Engine.Input;
        Tap(host, Key.F9);
        var photo = host.Engine.Photo;
        float yaw = photo.Yaw;

        input.HoldAction(PhotoMode.DragX, 10f);
        host.RunFrames(3);
        input.ReleaseAction(PhotoMode.DragX);
        // Three frames at 10 each make a drag of 30, and dragging to the right lowers the yaw.
        Assert.Equal(yaw - 30f * PhotoMode.DragDegreesPerPixel, photo.Yaw, 3);
        input.HoldAction("lookY", -1f);
        host.RunFrames(60);
        input.ReleaseAction("lookY");
        // One second of looking up is enough to reach the limit: pitch stops at 89 degrees, just
        // short of vertical.
        Assert.Equal(89f, photo.Pitch, 3);

        // Straight up with the left stick pushed forward, far past the limit.
        input.HoldAction(PhotoMode.MoveY, -1f);
        input.HoldKey(Key.LeftShift);
        // Ten seconds is long enough to run into the limit, so the next check measures the limit
        // and not the speed.
        host.RunSeconds(10);
        Assert.Equal(PhotoMode.MaxDistance, Vector3.Distance(CamStart, photo.Position), 2);
        // At a pitch of 89 degrees nearly all the travel is upward (the sine is about 0.9998), so
        // the height alone must exceed 99 percent of MaxDistance.
        Assert.True(photo.Position.Y > CamStart.Y + PhotoMode.MaxDistance * 0.99f);
    }

    [Theory]
    [InlineData(new[] { Key.F9 }, new[] { Key.F9 })]
    [InlineData(new[] { Key.F9 }, new[] { Key.Escape })]
    [InlineData(new[] { Key.PadLeftStick, Key.PadRightStick }, new[] { Key.PadLeftStick, Key.PadRightStick })]
    public void Ways_in_and_out_reach_no_button_of_the_hidden_hud(Key[] enter, Key[] leave)
    {
        var clicks = new List<string>();
        using var host = World(out _, out _, out _, out var button, clicks);
        Tap(host, enter);
        Assert.True(host.Engine.Photo.Active);
        // A click where the button is only looks around.
        host.Engine.Input.PointerDown(UiSystem.CenterOf(button));
        host.Engine.Input.PointerUp(UiSystem.CenterOf(button));
        host.RunFrames(1);
        Tap(host, leave);
        Assert.False(host.Engine.Photo.Active);
        // Two more frames give a click that was only delayed the chance to show before the list is
        // checked.
        host.RunFrames(2);
        Assert.Empty(clicks);
        // Shows that the button does work in the running game, so the empty list above was not due
        // to a dead button.
        host.Click(button);
        Assert.Equal(["click"], clicks);
    }

    [Fact]
    public void Controls_held_when_it_begins_are_let_go_without_a_click()
    {
        var clicks = new List<string>();
        using var host = World(out _, out _, out _, out var button, clicks);
        // Presses without releasing, so the button is still held down when photo mode begins.
        host.Press(button);
        host.RunFrames(1);
        Assert.True(button.IsPressed);
        Tap(host, Key.F9);
        Assert.False(button.IsPressed);
        // The finger comes up while the world stands still; back in the game nothing clicks.
        host.Release(button);
        host.RunFrames(1);
        Tap(host, Key.F9);
        host.RunFrames(2);
        Assert.Empty(clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_frame_of_flying_and_looking_allocates_nothing()
    {
        using var host = World(out _, out _, out _, out _, new List<string>());
        Tap(host, Key.F9);
        host.Engine.Input.HoldKey(Key.W);
        host.Engine.Input.HoldAction(PhotoMode.DragX, 2f);
        // Lets the first frames of flight do any one-time setup before allocation is measured.
        host.RunFrames(5);
        Assert.Equal(0, Allocation.PerCall(() => host.RunFrames(1)));
    }

    [Fact]
    public void A_scene_without_a_camera_has_no_photo_mode_and_keeps_running()
    {
        using var host = World(out _, out _, out _, out _, new List<string>(), withCamera: false);
        int frame = host.Engine.Time.FrameCount;
        Tap(host, Key.F9);
        Assert.False(host.Engine.Photo.Active);
        // Both frames of the tap must advance the clock, which shows that the failed attempt froze
        // nothing.
        Assert.Equal(frame + 2, host.Engine.Time.FrameCount);
    }
}
