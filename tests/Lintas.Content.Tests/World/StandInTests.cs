using System.Numerics;
using Lintas.Content.Scenes;
using Lintas.Content.World;
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.Content.Tests.World;

/// <summary>Far off a model is drawn as its plainer versions, one after another: each must cost less than the one
/// before and stand in the same place, so nothing grows, jumps or vanishes as the camera draws away.</summary>
public sealed class StandInTests
{
    public static TheoryData<string> Models => new(["crown", "wide crown", "trunk", "person", "shop glass", "shop frames", "tower glass", "tower frames", "asphalt"]);

    private static Mesh Model(string name)
    {
        switch (name)
        {
            case "crown": return Flora.Crown(1);
            case "wide crown": return Flora.WideCrown(2);
            case "trunk": return Flora.Trunk;
            case "person":
                using (var host = new HeadlessHost(new EngineOptions()))
                {
                    Mesh? body = null;
                    host.Engine.Scenes.Register("Person", _ =>
                    {
                        var root = new GameObject("Person");
                        People.Build(root.Transform, 3);
                        body = root.GetComponentsInChildren<MeshRenderer>().OrderByDescending(r => r.Mesh.Vertices.Length).First().Mesh;
                    });
                    host.Boot("Person");
                    return body!;
                }
            case "shop glass": return Facades.Block(12f, 10f, 3, 3.2f, 0f, 3f, 1.3f, 1.4f, Facades.Frame, door: true).glass;
            case "shop frames": return Facades.Block(12f, 10f, 3, 3.2f, 0f, 3f, 1.3f, 1.4f, Facades.Frame, door: true).frames;
            case "tower glass": return Facades.Block(14f, 12f, 18, 3.2f, 0f, 2.2f, 1.7f, 1.9f, Facades.Frame, door: true).glass;
            case "tower frames": return Facades.Block(14f, 12f, 18, 3.2f, 0f, 2.2f, 1.7f, 1.9f, Facades.Frame, door: true).frames;
            default:
                var line = new RoadLine([new Vector3(0, 0, 0), new Vector3(0, 2, -300), new Vector3(120, 4, -500)]);
                return RoadMesh.Asphalt("road", line, 0f, line.Length, 3.5f, 0.02f, 7);
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Each_plainer_version_costs_less_and_fills_the_same_place(string name)
    {
        var first = Model(name);
        Assert.NotNull(first.Far);
        var size = first.BoundsMax - first.BoundsMin;
        var slack = size * 0.1f + new Vector3(0.05f);
        int links = 0;
        var last = first;
        bool ends = false;
        for (var m = first; m.Far is { } f; m = f)
        {
            Assert.True(m.FarFrom > 0f, $"{name}: a version takes over at {m.FarFrom} m");
            if (f.Vertices.Length == 0)
            {
                ends = true;
                break;
            }
            links++;
            Assert.True(f.Vertices.Length < m.Vertices.Length, $"{name}: '{f.Name}' has {f.Vertices.Length} vertices, '{m.Name}' {m.Vertices.Length}");
            Assert.True(f.Far == null || f.FarFrom > m.FarFrom, $"{name}: the chain's distances do not grow");
            var lo = first.BoundsMin - slack;
            var hi = first.BoundsMax + slack;
            // A person far off is a post of their clothes down to the feet the body stands on.
            if (name == "person") lo.Y = float.MinValue;
            Assert.True(f.BoundsMin.X >= lo.X && f.BoundsMin.Y >= lo.Y && f.BoundsMin.Z >= lo.Z
                && f.BoundsMax.X <= hi.X && f.BoundsMax.Y <= hi.Y && f.BoundsMax.Z <= hi.Z, $"{name}: '{f.Name}' reaches out of the model's place");
            last = f;
        }
        Assert.True(links >= 1, $"{name} has no plainer version");
        // The plainest version drawn still reads as the whole model, not a corner of it; a detail that ends (a
        // window's frames) may keep only its largest part (the door) before it goes.
        var lastSize = last.BoundsMax - last.BoundsMin;
        if (!ends) Assert.True(lastSize.X >= size.X * 0.6f && lastSize.Z >= size.Z * 0.6f, $"{name}: '{last.Name}' is {lastSize} against {size}");
    }
}
