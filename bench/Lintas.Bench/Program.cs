namespace Lintas.Bench;

/// <summary>Benchmarks: `dotnet run -c Release --project bench/Lintas.Bench -- NAME`.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string name = args.Length > 0 ? args[0] : "engine";
        string[] rest = args.Length > 0 ? args[1..] : [];
        switch (name)
        {
            case "engine": return EngineBench.Run(rest);
            case "physics": return PhysicsBench.Run(rest);
            case "render": return RenderBench.Run(rest);
            case "menu": return MenuBench.Run(rest);
            case "world": return WorldBench.Run(rest);
            case "driving": return DrivingBench.Run(rest);
            case "monkey": return MonkeyBench.Run(rest);
            case "traffic": return TrafficBench.Run(rest);
            case "trips": return TripsBench.Run(rest);
            case "scenefuzz": return SceneFuzzBench.Run(rest);
            case "scenedocs": return SceneDocsBench.Run();
            case "scenelimits": return SceneLimitsBench.Run();
            default:
                Console.Error.WriteLine($"Unknown benchmark '{name}'. Benchmarks: engine, physics, render, menu, monkey, world, driving, traffic, trips, scenefuzz, scenedocs, scenelimits");
                return 2;
        }
    }
}
