/*
 * Moves the bus and checks that the minimap and the rain object follow it in X and Z but stay at
 * the minimap's own height, 80 here, and that the map takes the bus's heading when rotateMinimap
 * is set and keeps its tilt otherwise.
 */
using System.Numerics;
using Lintas.Engine;
using Lintas.Game.World;

namespace Lintas.Game.Tests.World;

public class MinimapTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_minimap_and_the_rain_follow_the_bus_at_the_minimap_height(bool rotate)
    {
        Minimap map = null!;
        GameObject bus = null!, rain = null!;
        var tilt = MathUtil.Euler(90, 0, 0);
        using var host = WorldHost.Start(_ =>
        {
            var root = new GameObject("MapRoot");
            map = new GameObject("Minimap", root.Transform).AddComponent<Minimap>();
            map.rotateMinimap = rotate;
            map.Transform.Position = new Vector3(3, 80, 3);
            map.Transform.Rotation = tilt;
            rain = new GameObject("Rain", root.Transform);
            // The map has to find the rain and carry it along even while it is inactive.
            rain.SetActive(false);
            bus = new GameObject("Bus");
            WorldHost.Manager(bus);
        });
        host.RunFrames(1);
        Assert.Same(bus, map.bus);
        Assert.Same(rain, map.rain);
        bus.Transform.SetPositionAndRotation(new Vector3(120, 4, -35), MathUtil.Euler(0, 40, 0));
        host.RunFrames(1);
        Assert.Equal(new Vector3(120, 80, -35), map.Transform.Position);
        Assert.Equal(new Vector3(120, 80, -35), rain.Transform.Position);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared; a value near 1 means the tilt is unchanged.
        if (rotate) Assert.Equal(40f, map.Transform.EulerAngles.Y, 0.01);
        else Assert.True(MathF.Abs(Quaternion.Dot(tilt, map.Transform.Rotation)) > 0.99999f);
    }
}
