using System.Diagnostics;
using Lintas.Engine.Hosting;

namespace Lintas.Bench;

/// <summary>Time, bytes and collections over a run of headless frames.</summary>
internal readonly record struct FrameMeasure(int Frames, double MsPerFrame, double BytesPerFrame, int Gen0Collections)
{
    public static FrameMeasure Run(HeadlessHost host, int frames)
    {
        var sw = Stopwatch.StartNew();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        host.RunFrames(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        sw.Stop();
        return new FrameMeasure(frames, sw.Elapsed.TotalMilliseconds / frames, bytes / (double)frames, GC.CollectionCount(0) - gcBefore);
    }

    public void Print()
    {
        Console.WriteLine($"  {MsPerFrame:0.0000} ms per frame ({1000 / MsPerFrame:0} frames/s headless)");
        Console.WriteLine($"  {BytesPerFrame:0.0} bytes allocated per frame, {Gen0Collections} gen-0 collections");
    }
}
