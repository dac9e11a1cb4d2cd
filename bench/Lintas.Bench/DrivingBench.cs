using System.Diagnostics;
using Lintas.Content;
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Game.Bus;
using Lintas.Game.Scene;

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

            // The load is the scene file read and built, and every component created; warm the JIT once first.
            host.Boot("City 1");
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
            var walking = FrameMeasure.Run(host, Math.Min(frames, 240));
            Console.WriteLine($"driving (passengers walking): {walking.MsPerFrame:0.0000} ms per frame headless, {walking.BytesPerFrame:0.0} bytes allocated per frame");
            host.RunUntil(() => BusLiv.instance?.hasPassenger == true, 120);

            if (panel != null && panel.onHandBrake) panel.HandBraking();
            panel?.ChangeGearStatus(3);
            host.Engine.Input.HoldAction("gas", 0.7f);
            host.RunFrames(300);
            var driving = FrameMeasure.Run(host, frames);
            host.Engine.Input.ReleaseAction("gas");
            Console.WriteLine($"driving (bus driving): {driving.MsPerFrame:0.0000} ms per frame headless, {driving.BytesPerFrame:0.0} bytes allocated per frame, "
                + $"{driving.Gen0Collections} gen-0 collections, bus at {BusVehicleSpeed():0} km/h");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        return 0;
    }

    private static float BusVehicleSpeed() => Lintas.Platform.Vehicle.BusVehicle.ActivePlayer?.SpeedKmh ?? 0f;
}
