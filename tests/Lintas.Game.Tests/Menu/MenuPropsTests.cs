/*
 * Checks two menu props in small scenes built in code: a camera that circles its parent and a
 * slider that scales an object. Both tests register a scene builder under "T", boot it on a
 * headless host and run a few frames before measuring. The builder only runs at boot, so the
 * objects it hands out through captured variables are null until then.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Engine.UI;
using Lintas.Game.World;

namespace Lintas.Game.Tests.Menu;

public class MenuPropsTests
{
    private static (HeadlessHost host, Transform cam) CirclingCamera(float? speed)
    {
        var host = new HeadlessHost();
        // With no speed given the preference stays unset, so the null row covers the default,
        // which is no turning.
        if (speed is float s) host.Engine.Prefs.SetFloat("RotSpeed", s);
        Transform cam = null!;
        host.Engine.Scenes.Register("T", _ =>
        {
            var pivot = new GameObject("Pivot");
            pivot.Transform.Position = new Vector3(2, 1, 0);
            var go = new GameObject("Cam", pivot.Transform);
            go.Transform.Position = new Vector3(2, 3, 10);
            go.AddComponent<RotObj>();
            cam = go.Transform;
        });
        host.Boot("T");
        return (host, cam);
    }

    [Theory]
    [InlineData(null, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(-30f, -30f)]
    public void The_camera_circles_its_parent_at_the_stored_speed(float? stored, float degreesPerSecond)
    {
        var (host, cam) = CirclingCamera(stored);
        using var _ = host;
        host.RunFrames(1);
        var start = cam.Position;
        host.RunSeconds(1f);
        var pivot = new Vector3(2, 1, 0);
        Assert.Equal(Vector3.Distance(start, pivot), Vector3.Distance(cam.Position, pivot), 3);
        Assert.Equal(start.Y, cam.Position.Y, 3);
        var a = start - pivot;
        var b = cam.Position - pivot;
        // Signed angle from a to b about the Y axis, seen in the XZ plane. With a = (0, 10) and b
        // = (5, 8.66) it is atan2(50, 86.6), or +30 degrees; a turn the other way makes the first
        // term negative.
        float turned = MathF.Atan2(a.Z * b.X - a.X * b.Z, a.X * b.X + a.Z * b.Z) * 180f / MathF.PI;
        Assert.Equal(degreesPerSecond, turned, 1);
    }

    [Fact]
    public void The_slider_scales_the_object_between_its_ends()
    {
        using var host = new HeadlessHost();
        ScaleWithSlider sws = null!;
        host.Engine.Scenes.Register("T", _ =>
        {
            var obj = new GameObject("Thing");
            obj.Transform.LocalScale = new Vector3(5);
            var slider = new GameObject("Slider").AddComponent<Slider>();
            // Lies outside the range the scaler sets, so the later 0.1 proves that starting up
            // overwrites it.
            slider.Value = 0.9f;
            sws = new GameObject("Scaler").AddComponent<ScaleWithSlider>();
            sws.scaledObject = obj;
            sws.scaleSlider = slider;
        });
        host.Boot("T");
        host.RunFrames(1);
        Assert.Equal(new Vector3(0.1f), sws.scaledObject!.Transform.LocalScale);
        Assert.Equal((0.1f, 0.3f, 0.1f), (sws.scaleSlider!.MinValue, sws.scaleSlider.MaxValue, sws.scaleSlider.Value));
        sws.scaleSlider.Value = 5f;
        Assert.Equal(new Vector3(0.3f), sws.scaledObject.Transform.LocalScale);
        sws.scaleSlider.Value = 0f;
        Assert.Equal(new Vector3(0.1f), sws.scaledObject.Transform.LocalScale);
    }
}
