using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Platform.Vehicle;

namespace Lintas.Platform.Tests.Vehicle;

public class SteeringWheelFaceTests
{
    private static (Engine.Hosting.HeadlessHost host, SteeringWheelFace face) Wheel()
    {
        var host = PlatformHost.Start(TestTrack.Build);
        host.RunFrames(1);
        return (host, Component.FindObjectOfType<SteeringWheelFace>()!);
    }

    // Steering input, and where the top mark stands on screen as a direction from the hub.
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.2f, 1f, 0f)]   // 90 degrees right
    [InlineData(-0.2f, -1f, 0f)]
    [InlineData(0.4f, 0f, 1f)]   // upside down
    [InlineData(5f, 1f, 0f)]     // past the stop at 450 degrees: once round and a quarter right
    public void The_screen_wheel_shows_the_steering_the_controls_pass_on(float steer, float x, float y)
    {
        var (host, face) = Wheel();
        using var _ = host;
        host.Engine.Input.HoldAction("steer", steer);
        host.RunFrames(2);
        var dir = Vector2.Normalize(face.topMark!.AnchoredPosition);
        Assert.Equal(x, dir.X, 3);
        Assert.Equal(y, dir.Y, 3);
        // The spokes keep their places round the mark.
        var spoke = Vector2.Normalize(face.spokeDots[0].AnchoredPosition);
        Assert.Equal(SteeringWheelFace.Direction(SteeringWheelFace.SpokeAngles[0] + Math.Clamp(steer, -1f, 1f) * 450f).X, spoke.X, 3);
    }

    [Fact]
    public void The_handbrake_and_the_gear_selector_look_nothing_alike()
    {
        var (host, _) = Wheel();
        using var __ = host;
        var c = DrivingControls.Current!;
        var hb = c.HandbrakeButton!.Image!;
        var park = c.GearButtons!.GetChild(0).GameObject.GetComponent<Button>()!.Image!;
        Assert.NotEqual(hb.Shape, park.Shape);
        Assert.NotEqual(hb.Color, park.Color);
        Assert.NotEqual(c.HandbrakeButton.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value,
            c.GearButtons.GetChild(0).Find("Text")!.GameObject.GetComponent<Text>()!.Value);
    }
}
