using System.Numerics;
using Lintas.Content.World;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.World;

namespace Lintas.Content.Tests.World;

/// <summary>The six car kinds: each its own shape and paints, copies of one kind in turn of its paints, and the
/// body the traffic meets exactly as big as before.</summary>
public class CarLookTests
{
    private static Vector3 Extent(Mesh m) => m.BoundsMax - m.BoundsMin;

    [Fact]
    public void Each_kind_has_its_own_silhouette_and_a_stream_of_one_kind_takes_its_paints_in_turn()
    {
        using var host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true });
        var cars = new List<GameObject>[TrafficCars.Kinds.Length];
        host.Engine.Scenes.Register("Cars", s =>
        {
            for (int k = 0; k < cars.Length; k++)
            {
                var template = TrafficCars.Template(k);
                cars[k] = [];
                for (int i = 0; i < TrafficCars.Kinds[k].Paints.Length + 1; i++) cars[k].Add(template.Instantiate(new Vector3(k * 12f, 0, i * 12f), Quaternion.Identity));
            }
        });
        host.Boot("Cars");
        host.RunFrames(1);
        var outlines = new HashSet<string>();
        for (int k = 0; k < cars.Length; k++)
        {
            var kind = TrafficCars.Kinds[k];
            var paint = cars[k].ConvertAll(c => c.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Material.Color);
            // Every paint of the kind shows once before the first comes round again.
            Assert.Equal(kind.Paints.Length, paint.Take(kind.Paints.Length).Distinct().Count());
            Assert.Equal(paint[0], paint[^1]);
            var body = cars[k][0].Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Mesh;
            var fittings = cars[k][0].Transform.Find("Fittings")!.GameObject.GetComponent<MeshRenderer>()!.Mesh;
            var e = Extent(body);
            outlines.Add($"{e.X:0.0} {e.Y:0.0} {e.Z:0.0} {body.Vertices.Length}");
            // The painted shell is more than one box, and the fittings (glass, lamps) keep their own colours.
            Assert.True(body.Vertices.Length > 24 * 2, kind.Name);
            Assert.True(fittings.Colors!.Distinct().Count() >= 3, kind.Name);
            // What shows stays within the collider the traffic and the bus meet, give or take mirrors and lamps.
            var collider = cars[k][0].GetComponent<BoxCollider>()!;
            Assert.Equal(kind.Size, collider.Size);
            Assert.True(e.X <= kind.Size.X + 0.1f && e.Z <= kind.Size.Z + 0.2f && body.BoundsMax.Y <= kind.Size.Y + 0.1f, $"{kind.Name} body {e} against {kind.Size}");
            var lv = cars[k][0].GetComponent<LandVehicle>()!;
            Assert.All(lv.tires, t => Assert.NotNull(t!.Find("Tyre")!.GameObject.GetComponent<MeshRenderer>()));
        }
        Assert.Equal(TrafficCars.Kinds.Length, outlines.Count);
    }
}
