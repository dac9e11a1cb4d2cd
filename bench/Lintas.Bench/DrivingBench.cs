using System.Diagnostics;
using Lintas.Content;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Bus;
using Lintas.Game.Scene;
using Lintas.Platform.Vehicle;

namespace Lintas.Bench;

/// <summary>City 1 headless on the trip Bandar Lampung → Cilegon: the scene load, then frames with the
/// passengers walking in, then frames with the bus driving off on the gas.</summary>
internal static class DrivingBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 3000;
        var dir = Directory.CreateTempSubdirectory("lintas-bench-").FullName;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = dir });
            GameStartup.Install(host.Engine);
            var prefs = host.Engine.Prefs;
            prefs.SetInt("SelectedFrom", 6);
            prefs.SetInt("SelectedTo", 7);
            prefs.SetString("SelectedFromName", "Bandar Lampung");
            prefs.SetString("SelectedToName", "Cilegon");
            prefs.SetInt("PotentialIncome", 850);
            prefs.SetInt("CurrentMoney", 5000);
            prefs.SetFloat("FuelCapacity", 120f);
            if (!host.Engine.Scenes.Has("City 1"))
            {
                Console.Error.WriteLine("driving: the scene 'City 1' is not registered");
                return 1;
            }

            // The load is the scene file read and built, and every component created; the first one also pays for
            // the JIT and the generated meshes' first build.
            var cold = Stopwatch.StartNew();
            host.Boot("City 1");
            cold.Stop();
            Console.WriteLine($"driving (first load City 1): {cold.Elapsed.TotalMilliseconds:0.0} ms");
            host.RunFrames(2);
            host.Engine.Scenes.LoadScene("City 1");
            var sw = Stopwatch.StartNew();
            host.RunFrames(1);
            sw.Stop();
            Console.WriteLine($"driving (load City 1): {sw.Elapsed.TotalMilliseconds:0.0} ms");

            host.RunSeconds(1f);
            var mgr = GameMgr.instance!;
            var panel = BusOtherBtns.instance;
            var pick = mgr.pickPoint!.Transform.Position;
            var bus = mgr.bus!.Transform;
            bus.Position = new System.Numerics.Vector3(pick.X, bus.Position.Y, pick.Z);
            host.RunFrames(30);
            panel?.LoadUnloadPassengers();
            host.RunFrames(10);
            // Mid-walk, before the first passenger reaches a seat (arrivals are one-off events).
            var walking = FrameMeasure.Run(host, Math.Min(frames, 60));
            Console.WriteLine($"driving (passengers walking): {walking.MsPerFrame:0.0000} ms per frame headless, {walking.BytesPerFrame:0.0} bytes allocated per frame");
            bool boarded = host.RunUntil(() => BusLiv.instance?.hasPassenger == true, 120);
            if (!boarded) Console.Error.WriteLine("driving: the passengers did not board");

            if (panel != null && panel.onHandBrake) panel.HandBraking();
            panel?.ChangeGearStatus(3);
            // The test driver follows the lit route line with the player's inputs; its own steering is in the figure.
            var driver = new AutoDriver(host);
            driver.Drive(StopAfter(300), 60, host.Step);
            // The game alone: a stretch on the held inputs the driver last gave, without the driver's own work.
            host.Engine.Input.HoldAction("gas", 0.35f);
            var held = FrameMeasure.Run(host, 240);
            host.Engine.Input.ReleaseAction("gas");
            Console.WriteLine($"driving (bus driving, inputs held): {held.MsPerFrame:0.0000} ms per frame headless, {held.BytesPerFrame:0.0} bytes allocated per frame");
            float kmhBefore = BusVehicleSpeed();
            var sw2 = Stopwatch.StartNew();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int gc0 = GC.CollectionCount(0);
            string? why = driver.Drive(StopAfter(frames), 600, host.Step);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            sw2.Stop();
            Console.WriteLine($"driving (bus driving): {sw2.Elapsed.TotalMilliseconds / frames:0.0000} ms per frame headless, {bytes / (double)frames:0.0} bytes allocated per frame, "
                + $"{GC.CollectionCount(0) - gc0} gen-0 collections, bus at {kmhBefore:0} then {BusVehicleSpeed():0} km/h, {driver.Progress:0} m along the line"
                + (why != null ? " (" + why + ")" : ""));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        return 0;
    }

    private static Func<bool> StopAfter(int frames)
    {
        int n = 0;
        return () => ++n > frames;
    }

    private static float BusVehicleSpeed() => BusVehicle.ActivePlayer?.SpeedKmh ?? 0f;
}
