using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// Writing one log line into a reserved log, as the game writes them many times a minute: a
/// line given as a string, a line with a number, and one with a position (the air drops' "Benda
/// dijatuhkan kembali di (x, y, z)"), against making that line's string as the log once needed.
/// The goal: no bytes allocated by a formatted line.
/// </summary>
[MemoryDiagnoser]
public class LogWriteBenchmarks
{
    private World _world = null!;
    private Log _log = null!;
    private int _day;
    private Vector3 _position = new(12.5f, 50f, -31.25f);

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        _log = _world.Log;
        _log.Reserve();

        // As the sim runs: a console sink that shows warnings and errors only.
        _log.AddSink(new ConsoleLogSink(LogLevel.Warning, TextWriter.Null));
    }

    [Benchmark(Baseline = true, Description = "a line given as a string")]
    public void Plain() => _log.Info("[AIRDROP] BOOOM! Ledakan terjadi!");

    [Benchmark(Description = "a line with a number")]
    public void Number() => _log.Info(CultureInfo.InvariantCulture, $"[AIRDROP] Hari ini: {++_day}, menjatuhkan beberapa bom!");

    [Benchmark(Description = "a line with a position")]
    public void Position()
    {
        _position.X += 0.25f;
        _log.Info(CultureInfo.InvariantCulture, $"[AIRDROP] Benda dijatuhkan kembali di ({_position.X:F2}, {_position.Y:F2}, {_position.Z:F2})");
    }

    [Benchmark(Description = "a line with a position, made a string first")]
    public void PositionAsString()
    {
        _position.X += 0.25f;
        _log.Info(string.Create(CultureInfo.InvariantCulture, $"[AIRDROP] Benda dijatuhkan kembali di ({_position.X:F2}, {_position.Y:F2}, {_position.Z:F2})"));
    }
}
