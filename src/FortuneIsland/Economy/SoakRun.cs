using System.Diagnostics;
using FortuneIsland.DevConsole;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.App.Economy;

/// <summary>
/// Plays the whole town headless for hours with a policy and a save every game minute, and
/// watches that it lasts: no uncaught exception, managed memory after a full collection close to
/// what it was after the first hour, no frame over the limit, and every error line kept.
/// </summary>
internal sealed class SoakRun : ILogSink
{
    /// <summary>The longest a frame may take.</summary>
    public const double FrameLimitMs = 50;

    /// <summary>How far memory may grow past its first-hour figure.</summary>
    public const double MemoryGrowthLimit = 0.05;

    /// <summary>The lines the soak's in-memory log keeps.</summary>
    public const int SoakLogLines = 5_000;

    private readonly List<string> _errors = [];

    public SoakRun(double hours, string policy = "bank", ulong seed = 1, float dt = 1f / 30f, string? saveDirectory = null)
    {
        Hours = hours;
        PolicyName = policy;
        Seed = seed;
        Dt = dt;
        SaveDirectory = saveDirectory;
    }

    public double Hours { get; }

    public string PolicyName { get; }

    public ulong Seed { get; }

    public float Dt { get; }

    /// <summary>Where the run saves; null uses a fresh temporary folder, removed at the end.</summary>
    public string? SaveDirectory { get; }

    /// <summary>The game seconds after which memory is first measured (an hour, or a third of a shorter run).</summary>
    public double BaselineSeconds => Math.Min(3600, Hours * 3600 / 3);

    public IReadOnlyList<string> Errors => _errors;

    public Exception? Crash { get; private set; }

    public long BaselineBytes { get; private set; }

    public long FinalBytes { get; private set; }

    public double SlowestFrameMs { get; private set; }

    public int SlowFrames { get; private set; }

    public long Frames { get; private set; }

    public int Saves { get; private set; }

    public int FailedSaves { get; private set; }

    public double MemoryGrowth => BaselineBytes > 0 ? (FinalBytes - BaselineBytes) / (double)BaselineBytes : 0;

    public bool Passed => Crash is null && SlowFrames == 0 && MemoryGrowth <= MemoryGrowthLimit && FailedSaves == 0;

    public void Run(Action<double>? progress = null)
    {
        var folder = SaveDirectory ?? Directory.CreateTempSubdirectory("fortune-soak-").FullName;
        var world = Simulator.CreateWorld(Seed);
        try
        {
            world.Log.AddSink(this);

            // The in-memory log keeps a window of lines (200,000 by default) that fills over hours
            // and then halves; a soak measures what else grows, so its window fills in minutes.
            world.Log.Capacity = SoakLogLines;
            world.OpenStores(new UserDirectories(folder, Path.Combine(folder, "config"), Path.Combine(folder, "logs")));
            var console = ConsoleSession.Attach(world);
            world.Scenes.Load(EconomyRun.Scene);
            world.Step(Dt);

            // A scripted player has read the first start's tutorial.
            console.Submit("dialog skip");
            var player = new PolicyPlayer(world, console);
            // The town must keep running for the whole soak: the player never sails away.
            var policy = Policies.Create(PolicyName) ?? throw new ArgumentException($"unknown policy '{PolicyName}'");
            policy.Boards = false;
            var total = Hours * 3600;
            var nextDecision = 0.0;
            var nextSave = 60.0;
            var nextProgress = 0.0;
            var timer = new Stopwatch();
            while (world.Time.Time < total)
            {
                timer.Restart();
                world.Step(Dt);
                timer.Stop();
                Frames++;

                // The first frames build the scene and compile the code: they are not the game's frames.
                var ms = timer.Elapsed.TotalMilliseconds;
                if (Frames > 5)
                {
                    SlowestFrameMs = Math.Max(SlowestFrameMs, ms);
                    if (ms > FrameLimitMs)
                    {
                        SlowFrames++;
                    }
                }

                var t = world.Time.Time;
                if (t >= nextDecision)
                {
                    nextDecision = t + EconomyRun.DecideSeconds;
                    policy.Decide(player);
                }

                if (t >= nextSave)
                {
                    nextSave = t + 60;
                    Saves++;
                    if (!console.Submit("save").Ok)
                    {
                        FailedSaves++;
                    }
                }

                if (BaselineBytes == 0 && t >= BaselineSeconds)
                {
                    BaselineBytes = CollectedBytes();
                }

                if (progress is not null && t >= nextProgress)
                {
                    nextProgress = t + (total / 200.0);
                    progress(Math.Min(1.0, t / total));
                }
            }

            FinalBytes = CollectedBytes();
        }
#pragma warning disable CA1031 // The soak's one job is to report whatever escapes the game.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Crash = e;
        }
        finally
        {
            world.CloseStores();
            if (SaveDirectory is null)
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        progress?.Invoke(1.0);
    }

    void ILogSink.Write(in LogLine line)
    {
        if (line.Level == LogLevel.Error && _errors.Count < 1000)
        {
            _errors.Add($"[{line.Time:0.0} s] {line.Text}");
        }
    }

    void ILogSink.Flush()
    {
    }

    private static long CollectedBytes()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
