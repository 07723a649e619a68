using BenchmarkDotNet.Attributes;
using FortuneIsland.App.Commands;
using FortuneIsland.App.Economy;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// The long soak: ten game hours of the whole town with the best policy playing and a save every
/// game minute, run once; the report (memory after a full collection against hour 1, the
/// slowest frame, the error lines) is printed with the timing. It takes about as long as ten
/// game hours take headless (minutes, not hours).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class SoakBenchmarks
{
    [Benchmark]
    public bool TenGameHours()
    {
        var soak = new SoakRun(hours: 10);
        soak.Run();
        SoakCommand.Report(soak, Console.Out);
        return soak.Passed;
    }
}
