using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Bus;

namespace Lintas.Content.Tests.Bus;

/// <summary>The bus's lamps on a real catalogue bus: a lit lamp lights its own lens, the reversing light is white,
/// and the rear lamps shine back at the road, not at the bus's own back.</summary>
public class LampLensTests
{
    private static MeshRenderer Lens(Light l) => l.Transform.Find("Lens")!.GameObject.GetComponent<MeshRenderer>()!;

    private static float Glow(Color c) => c.R + c.G + c.B;

    [Fact]
    public void Lit_lamps_light_their_lenses_the_reversing_light_is_white_and_each_goes_back_as_it_was()
    {
        using var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        GameStartup.Install(host.Engine);
        host.Boot("City 1");
        host.RunSeconds(1);
        var liv = BusLiv.instance!;
        var rear = liv.rlLamp!;
        var red = rear.Color;
        Assert.Equal(Color.Black, Lens(rear).Material.Emission);

        liv.RLampOn();
        var tail = Lens(rear).Material.Emission;
        liv.RLampBrakeOn();
        var brake = Lens(rear).Material.Emission;
        Assert.True(tail.R > 0.3f && tail.R > tail.G * 4f, $"tail lens {tail}");
        Assert.True(brake.R > tail.R + 0.2f, $"brake {brake} brighter than tail {tail}");

        liv.RLampBackOn();
        var back = Lens(rear).Material.Emission;
        Assert.True(back.G > 0.8f * back.R && back.B > 0.8f * back.R, $"reversing lens {back} is white");
        Assert.True(rear.Color.G > 0.9f * rear.Color.R, "the reversing light itself is white");

        // Released: back to the night lamps, red again; off: dark again.
        liv.RLampBackBrakeOff();
        Assert.Equal(red, rear.Color);
        Assert.Equal(tail, Lens(rear).Material.Emission);
        liv.RLampOff();
        Assert.Equal(0f, Glow(Lens(rear).Material.Emission));
        liv.FLampOn();
        Assert.True(Glow(Lens(liv.flLamp!).Material.Emission) > 1.5f, "the head lamp's lens glows");

        // Backwards and down from the rear face, in a cone that leaves the bus itself unlit.
        var bus = liv.Transform;
        Assert.Equal(LightType.Spot, rear.Type);
        float back2 = System.Numerics.Vector3.Dot(rear.Transform.Forward, bus.Forward);
        Assert.True(back2 < -0.8f && rear.Transform.Forward.Y < -0.2f, $"rear lamp faces {rear.Transform.Forward}, the bus {bus.Forward}");
        Assert.True(rear.SpotAngle < 180f);
    }
}
