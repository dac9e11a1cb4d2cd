using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Lintas.Content;
using Lintas.Engine;
using Lintas.Engine.Raylib;

namespace Lintas.Bench;

/// <summary>
/// Frame time of the window backend while traffic stops and goes: the road test scene with roadside clutter and
/// cars on kinematic bodies that drive, wait a few seconds as at a crossing and drive off again, for a minute of
/// fixed frames at one quality level. Prints the median and the 99th percentile, and how many merged meshes were
/// built on frames where a car started or stopped (there should be none).
/// Run under Xvfb: `xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Lintas.Bench -- traffic`
/// (options: `--cars N`, `--objects N`, `--seconds S`, `--level L`; `--scene "City 1"` times a real driving scene
/// at traffic setting 2 instead, with the bus standing at its spawn point while the traffic runs).
/// </summary>
internal static class TrafficBench
{
    public static int Run(string[] args)
    {
        int cars = 40, objects = 1000, level = 3;
        float seconds = 60f;
        string? sceneName = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--scene") { sceneName = args[i + 1]; continue; }
            int v = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--cars": cars = v; break;
                case "--objects": objects = v; break;
                case "--seconds": seconds = v; break;
                case "--level": level = v; break;
                default: Console.Error.WriteLine($"traffic: unknown option '{args[i]}'"); return 2;
            }
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.Error.WriteLine("The traffic bench needs a display; run it under xvfb-run");
            return 1;
        }
        var data = Path.Combine(Path.GetTempPath(), "lintas-traffic-bench");
        using var engine = new GameEngine(new EngineOptions { DataDir = data });
        var fleet = new List<StopAndGoCar>();
        if (sceneName == null)
            RenderTestScene.Register(engine, night: true, lampsOn: true, extraObjects: objects, withUi: true, rain: false,
                more: _ => AddCars(cars, fleet));
        else
        {
            GameStartup.Install(engine);
            var p = engine.Prefs;
            p.SetInt("GDPRset", 1);
            p.SetInt("SelectedTrfc", 2);
            p.SetInt("SelectedRain", 0);
            p.SetInt("SelectedTime", 0);
            p.SetInt("DayNightTimeLong", 600);
        }
        using var host = new DesktopHost(engine, new DesktopOptions { DataDir = data, RememberWindowSize = false, Audio = false });
        engine.Boot(sceneName ?? RenderTestScene.Name);
        engine.Quality.SetLevel(level);
        // Settle: the clutter bakes, the cars get going.
        for (int i = 0; i < 120; i++) host.StepFrame(1f / 60f);

        int frames = (int)(seconds * 60f);
        var times = new double[frames];
        var parts = new (double step, double issue, double finish)[frames];
        int changes = 0, uploadsOnChange = 0, uploads = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            int before = 0;
            foreach (var c in fleet) before += c.Changes;
            sw.Restart();
            host.StepFrame(1f / 60f);
            times[i] = sw.Elapsed.TotalMilliseconds;
            parts[i] = host.LastFrameTimes;
            int after = 0;
            foreach (var c in fleet) after += c.Changes;
            int up = host.LastStats.CellUploads;
            uploads += up;
            if (after != before)
            {
                changes += after - before;
                uploadsOnChange += up;
            }
        }
        var order = new double[frames];
        Array.Copy(times, order, frames);
        Array.Sort(order);
        double median = order[frames / 2], p99 = order[Math.Min(frames - 1, (int)(frames * 0.99))];
        // Where the slowest frames' time went, against a typical frame.
        double[] slow = new double[3], typical = new double[3];
        int nSlow = 0, nTypical = 0;
        for (int i = 0; i < frames; i++)
        {
            var sum = times[i] >= p99 ? slow : typical;
            sum[0] += parts[i].step; sum[1] += parts[i].issue; sum[2] += parts[i].finish;
            if (times[i] >= p99) nSlow++; else nTypical++;
        }
        var s = host.LastStats;
        var inv = CultureInfo.InvariantCulture;
        var what = sceneName == null
            ? string.Create(inv, $"{cars} cars, {objects} roadside objects")
            : sceneName + " at traffic 2";
        Console.WriteLine(string.Create(inv,
            $"traffic bench: {what}, {QualitySettings.LevelNames[level]}, {seconds:0} s of frames at {engine.Screen.Width}x{engine.Screen.Height}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  median {median:0.00} ms  p99 {p99:0.00} ms  (p99/median {p99 / median:0.00})  max {order[^1]:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  slowest 1%: step {slow[0] / Math.Max(1, nSlow):0.00} issue {slow[1] / Math.Max(1, nSlow):0.00} finish+present {slow[2] / Math.Max(1, nSlow):0.00} ms; the rest: step {typical[0] / Math.Max(1, nTypical):0.00} issue {typical[1] / Math.Max(1, nTypical):0.00} finish+present {typical[2] / Math.Max(1, nTypical):0.00} ms"));
        Console.WriteLine(sceneName == null
            ? string.Create(inv, $"  {changes} starts and stops; merged meshes built on those frames {uploadsOnChange}, in all {uploads}; drawn {s.Drawn} baked {s.Baked} batches {s.Batches}")
            : string.Create(inv, $"  merged meshes built while timed {uploads}; renderers {s.Renderers} drawn {s.Drawn} baked {s.Baked} batches {s.Batches}"));
        return 0;
    }

    private static void AddCars(int count, List<StopAndGoCar> fleet)
    {
        var rng = new Random(11);
        for (int i = 0; i < count; i++)
        {
            bool towards = i % 2 == 0;
            var car = new GameObject("Car");
            car.Tag = "Car";
            car.Transform.Position = new Vector3(towards ? 2f : -2.2f, 0, -20f - i * 9f);
            car.Transform.Rotation = MathUtil.Euler(0, towards ? 180f : 0f, 0);
            car.AddComponent<Rigidbody>().IsKinematic = true;
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.5f, 4.2f);
            var colour = new Color(0.3f + (float)rng.NextDouble() * 0.7f, 0.2f + (float)rng.NextDouble() * 0.6f, 0.2f + (float)rng.NextDouble() * 0.6f);
            Part(car, Mesh.Box, new Vector3(0, 0.75f, 0), new Vector3(1.8f, 0.9f, 4.2f), colour);
            Part(car, Mesh.Box, new Vector3(0, 1.45f, 0.3f), new Vector3(1.6f, 0.6f, 2.2f), new Color(0.15f, 0.18f, 0.22f));
            for (int w = 0; w < 4; w++)
            {
                var wheel = Part(car, Mesh.Cylinder, new Vector3(w % 2 == 0 ? -0.85f : 0.85f, 0.35f, w < 2 ? -1.4f : 1.4f),
                    new Vector3(0.7f, 0.25f, 0.7f), new Color(0.05f, 0.05f, 0.05f));
                wheel.Transform.LocalRotation = MathUtil.Euler(0, 0, 90);
            }
            var mover = car.AddComponent<StopAndGoCar>();
            mover.Speed = 8f + (float)rng.NextDouble() * 6f;
            mover.DriveFor = 2f + (float)rng.NextDouble() * 5f;
            mover.StopFor = 2f + (float)rng.NextDouble() * 3f;
            mover.Towards = towards;
            fleet.Add(mover);
        }
    }

    private static MeshRenderer Part(GameObject car, Mesh mesh, Vector3 at, Vector3 size, Color colour) =>
        RenderTestScene.Solid("part", mesh, at, size, colour, car.Transform);
}

/// <summary>A bench car: drives along its lane, stops for a while as at a crossing, drives off; wraps round the road.</summary>
internal sealed class StopAndGoCar : Component
{
    public float Speed = 10f, DriveFor = 4f, StopFor = 3f;
    public bool Towards;
    /// <summary>Starts and stops so far.</summary>
    public int Changes;
    private float _left;
    private bool _stopped;
    private Rigidbody _body = null!;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>()!;
        _left = DriveFor;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _left -= dt;
        if (_left <= 0f)
        {
            _stopped = !_stopped;
            _left = _stopped ? StopFor : DriveFor;
            Changes++;
        }
        if (_stopped) return;
        var p = Transform.Position;
        p.Z += (Towards ? 1f : -1f) * Speed * dt;
        // The stretch of road in view of the camera, round and round.
        if (p.Z > 25f) p.Z = -380f;
        else if (p.Z < -380f) p.Z = 25f;
        _body.MovePosition(p);
    }
}
