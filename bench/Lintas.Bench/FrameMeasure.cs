using System.Diagnostics;
using Lintas.Engine.Hosting;

namespace Lintas.Bench;

/// <summary>Time, bytes and collections over a run of headless frames.</summary>
internal readonly record struct FrameMeasure(int Frames, double MsPerFrame, double BytesPerFrame, int Gen0Collections, double CpuMsPerFrame = double.NaN)
{
    public static FrameMeasure Run(HeadlessHost host, int frames)
    {
        var sw = Stopwatch.StartNew();
        double cpuBefore = ThreadCpuMs();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        host.RunFrames(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        double cpu = ThreadCpuMs() - cpuBefore;
        sw.Stop();
        return new FrameMeasure(frames, sw.Elapsed.TotalMilliseconds / frames, bytes / (double)frames, GC.CollectionCount(0) - gcBefore, cpu / frames);
    }

    /// <summary>Milliseconds of CPU the calling thread has had (Linux; NaN elsewhere): on a machine shared with
    /// other builds the wall clock counts the time the thread waited for a core, this does not. 10 ms ticks.</summary>
    public static double ThreadCpuMs()
    {
        try
        {
            var stat = File.ReadAllText("/proc/thread-self/stat");
            // Fields after the name in brackets: state is the 3rd, utime the 14th and stime the 15th.
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(f[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(f[12], System.Globalization.CultureInfo.InvariantCulture)) * 10.0;
        }
        catch (IOException) { return double.NaN; }
        catch (UnauthorizedAccessException) { return double.NaN; }
    }

    public void Print()
    {
        Console.WriteLine($"  {MsPerFrame:0.0000} ms per frame ({1000 / MsPerFrame:0} frames/s headless)");
        Console.WriteLine($"  {BytesPerFrame:0.0} bytes allocated per frame, {Gen0Collections} gen-0 collections");
    }
}
