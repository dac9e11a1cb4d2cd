using System.Numerics;
using Lintas.Engine;
using Lintas.Platform.Vehicle;

namespace Lintas.Platform.Tests.Vehicle;

public sealed class FollowCameraTests
{
    [Fact]
    public void The_ferry_preset_widens_the_views_and_the_saved_defaults_bring_them_back_exactly()
    {
        using var host = PlatformHost.Start(TestTrack.Build);
        host.RunFrames(2);
        var cam = Component.FindObjectOfType<FollowCamera>()!;
        var bus = BusVehicle.ActivePlayer!.Transform;
        var (defOff, defDis, defTop) = (cam.TpsOffset, cam.TpsDistance, cam.TopDistance);

        Vector3 Relative() => Vector3.Transform(cam.Transform.Position - bus.Position, Quaternion.Inverse(bus.Rotation));

        var before = Relative();
        Assert.Equal(defOff + new Vector3(0, 0, defDis), before, new Vec3Tolerance(0.05f));

        cam.TpsOffset = new Vector3(0, 12, 12);
        cam.TpsDistance = 60;
        cam.TopDistance = 350;
        cam.Snap();
        Assert.Equal(new Vector3(0, 12, 72), Relative(), new Vec3Tolerance(0.05f));
        cam.NextMode();
        Assert.Equal(CameraMode.Top, cam.Mode);
        cam.Snap();
        Assert.Equal(350f, cam.Transform.Position.Y - bus.Position.Y, 0.01f);
        Assert.True(Vector3.Dot(cam.Transform.Forward, -Vector3.UnitY) > 0.999f);

        cam.TpsOffset = defOff;
        cam.TpsDistance = defDis;
        cam.TopDistance = defTop;
        cam.NextMode();
        Assert.Equal(CameraMode.Cockpit, cam.Mode);
        cam.Snap();
        Assert.Equal(bus.TransformPoint(cam.CockpitOffset), cam.Transform.Position, new Vec3Tolerance(0.01f));
        // The camera button steps round to the third-person view again.
        host.Click(DrivingControls.Current!.CameraButton!);
        Assert.Equal(CameraMode.ThirdPerson, cam.Mode);
        cam.Snap();
        Assert.Equal(before, Relative(), new Vec3Tolerance(0.05f));
    }

    // What stands halfway between the bus and its third-person view: a wall, leaves that only views stop at, a
    // trigger volume (a stop's zone), and whether the view must stay in front of it.
    [Theory]
    [InlineData("wall", true)]
    [InlineData("leaves", true)]
    [InlineData("zone", false)]
    public void The_view_stops_in_front_of_solid_things_and_leaves_and_backs_out_once_they_are_gone(string kind, bool blocks)
    {
        using var host = PlatformHost.Start(TestTrack.Build);
        host.RunFrames(2);
        var cam = Component.FindObjectOfType<FollowCamera>()!;
        var bus = BusVehicle.ActivePlayer!.Transform;
        var look = bus.Position + new Vector3(0, cam.LookHeight, 0);
        float full = Vector3.Distance(cam.Transform.Position, look);

        var thing = new GameObject("Thing");
        var box = thing.AddComponent<BoxCollider>();
        box.Size = new Vector3(8, 20, 1);
        box.IsTrigger = kind == "zone";
        box.ViewOnly = kind == "leaves";
        thing.Transform.SetPositionAndRotation(bus.TransformPoint(new Vector3(0, 0, full / 2)), bus.Rotation);
        host.RunFrames(2);
        float held = Vector3.Distance(cam.Transform.Position, look);
        if (blocks) Assert.InRange(held, full / 2 - 0.5f - cam.WallMargin - 0.1f, full / 2 - 0.5f);
        else Assert.Equal(full, held, 0.05f);

        thing.SetActive(false);
        host.RunFrames(1);
        float next = Vector3.Distance(cam.Transform.Position, look);
        host.RunSeconds(2);
        Assert.Equal(full, Vector3.Distance(cam.Transform.Position, look), 0.05f);
        // Out again gently, not in one jump.
        if (blocks) Assert.True(next < full - 1f);
    }

    [Fact]
    public void The_cockpit_view_turns_with_a_drag_off_the_hud_and_the_right_stick_and_swings_back_ahead_when_let_go()
    {
        using var host = PlatformHost.Start(TestTrack.Build);
        host.RunFrames(2);
        var cam = Component.FindObjectOfType<FollowCamera>()!;
        var bus = BusVehicle.ActivePlayer!.Transform;
        var input = host.Engine.Input;
        var scene = host.Scene!;
        // A spot of the window with no button or panel on it.
        var free = Vector2.Zero;
        for (float y = 40; y < host.Engine.Screen.Height && free == Vector2.Zero; y += 40)
            for (float x = 40; x < host.Engine.Screen.Width; x += 40)
                if (host.Engine.Ui.RaycastTop(scene, new Vector2(x, y)) == null) { free = new Vector2(x, y); break; }
        Assert.NotEqual(Vector2.Zero, free);

        void Drag(Vector2 from, Vector2 by)
        {
            input.PointerDown(from);
            host.RunFrames(1);
            input.PointerMove(from + by);
            host.RunFrames(1);
        }

        // Outside the cockpit a drag turns nothing.
        Drag(free, new Vector2(100, 0));
        Assert.Equal(Vector2.Zero, cam.Look);
        input.PointerUp(free);
        host.RunFrames(1);

        cam.Mode = CameraMode.Cockpit;
        Drag(free, new Vector2(100, 50));
        // Dragged right and down: the view looks right and down, and stays while the button is held.
        Assert.Equal(new Vector2(-100, -50) * cam.LookDegreesPerPixel, cam.Look, new Vec2Tolerance(0.01f));
        host.RunSeconds(1);
        Assert.Equal(new Vector2(-100, -50) * cam.LookDegreesPerPixel, cam.Look, new Vec2Tolerance(0.01f));
        Assert.True(Vector3.Dot(cam.Transform.Forward, bus.Right) > 0.3f);
        input.PointerUp(free + new Vector2(100, 50));
        host.RunSeconds(1.5f);
        Assert.Equal(Vector2.Zero, cam.Look);
        Assert.True(Vector3.Dot(cam.Transform.Forward, bus.Forward) > 0.9999f);

        // A drag that starts on a control (the gas pedal) is the control's, not the view's.
        var gas = DrivingControls.Current!.GasPedal!;
        host.Press(gas);
        host.RunFrames(1);
        input.PointerMove(input.PointerPosition + new Vector2(120, 0));
        host.RunFrames(2);
        Assert.Equal(Vector2.Zero, cam.Look);
        host.Release(gas);

        // The stick held over looks as far as it goes; centred, the view comes back; beyond the limits it stops.
        input.HoldAction("lookX", 1f);
        host.RunSeconds(1.5f);
        Assert.Equal(-cam.LookYawLimit, cam.Look.X, 1f);
        input.ReleaseAction("lookX");
        host.RunSeconds(1.5f);
        Assert.Equal(Vector2.Zero, cam.Look);
        Drag(free, new Vector2(-5000, 5000));
        Assert.Equal(new Vector2(cam.LookYawLimit, -cam.LookPitchLimit), cam.Look);
        input.PointerUp(free);
        // Leaving the cockpit puts the view ahead at once.
        cam.NextMode();
        host.RunFrames(1);
        Assert.Equal(Vector2.Zero, cam.Look);
    }
}

internal sealed class Vec3Tolerance(float tol) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tol;
    public int GetHashCode(Vector3 v) => 0;
}

internal sealed class Vec2Tolerance(float tol) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tol;
    public int GetHashCode(Vector2 v) => 0;
}
