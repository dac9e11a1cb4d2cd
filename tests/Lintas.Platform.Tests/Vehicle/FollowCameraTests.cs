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
}

internal sealed class Vec3Tolerance(float tol) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tol;
    public int GetHashCode(Vector3 v) => 0;
}
