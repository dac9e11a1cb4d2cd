/*
 * Builds a test track with extra blocks, trigger zones and path-following cars, then measures it
 * headless while the bus drives on held inputs. Platform services are installed before the scene
 * is registered and booted. After 300 frames of warm-up FrameMeasure takes the figures, and the
 * body and contact counts are read once at the end.
 */
using System.Globalization;
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Platform;
using Lintas.Platform.Paths;
using Lintas.Platform.Vehicle;

namespace Lintas.Bench;

/// <summary>The test track with the bus driving in circles, traffic cars on paths, static blocks and trigger
/// zones: time and bytes per frame of physics, wheels, followers and contact events.</summary>
internal static class PhysicsBench
{
    public static int Run(string[] args)
    {
        int cars = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 60;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 6000;
        using var host = new HeadlessHost();
        PlatformServices.Install(host.Engine);
        host.Engine.Scenes.Register("Bench", scene =>
        {
            TestTrack.Build(scene);
            for (int i = 0; i < 300; i++)
            {
                var block = new GameObject("Block" + i);
                // A grid of 30 columns and 10 rows: block 31 is in column 1, row 1, at x = -280 +
                // 19 = -261 and z = 140 + 14 = 154.
                block.Transform.Position = new Vector3(-280 + (i % 30) * 19, 1, 140 + (i / 30) * 14);
                block.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 4);
            }
            for (int i = 0; i < 40; i++)
            {
                var zone = new GameObject("Zone" + i) { Tag = "POM" };
                zone.Transform.Position = new Vector3(-250 + i * 12, 1, -150);
                var c = zone.AddComponent<BoxCollider>();
                c.Size = new Vector3(6, 2, 6);
                c.IsTrigger = true;
            }
            for (int i = 0; i < cars; i++)
            {
                var path = new GameObject("Lane" + i);
                var route = path.AddComponent<PathRoute>();
                // Two lanes, z = -150 for even cars and -147 for odd ones, along the row of
                // trigger zones, so the cars pass through them and cause contact events.
                float z = -150 + (i % 2) * 3;
                // Starts are half a unit apart, so car 0 begins at x = -290 and car 59 at -260.5.
                new GameObject("A", path.Transform).Transform.Position = new Vector3(-290 + i * 0.5f, 0.8f, z);
                new GameObject("B", path.Transform).Transform.Position = new Vector3(290, 0.8f, z);
                var car = new GameObject("Car" + i) { Tag = "Car" };
                car.AddComponent<Rigidbody>().IsKinematic = true;
                car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.5f, 4.2f);
                var f = car.AddComponent<PathFollower>();
                f.Path = route;
                // Speeds 1 to 5 in turn keep the cars from moving as one block.
                f.Speed = 1f + i % 5;
                f.StartOnFirstActivation = true;
            }
        });
        host.Boot("Bench");
        // Both inputs stay held through warm-up and measurement; the constant steering is what
        // keeps the bus circling.
        host.Engine.Input.HoldAction("gas", 0.6f);
        host.Engine.Input.HoldAction("steer", 0.35f);
        host.RunFrames(300);

        var m = FrameMeasure.Run(host, frames);
        var world = host.Scene!.Physics;
        // The 300 blocks and 40 triggers are written out in the text: change them together with
        // the loops above.
        Console.WriteLine($"physics: bus on 4 raycast wheels, {cars} kinematic cars, 300 static blocks, 40 triggers; {frames} frames");
        Console.WriteLine($"  {world.BodyCount} bodies, {world.ContactCount} touching pairs at the end, bus at {BusVehicle.ActivePlayer!.SpeedKmh:0} km/h");
        m.Print();
        return 0;
    }
}
