using FortuneIsland.DevConsole;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.App.Economy;

/// <summary>
/// Plays the town headless at full speed with one policy for some game hours and records, every
/// <see cref="SampleSeconds"/>, the money carried, the bank balance and the income by source.
/// </summary>
internal sealed class EconomyRun
{
    public const string Scene = "MainScene";

    /// <summary>How often the policy decides.</summary>
    public const double DecideSeconds = 2;

    public EconomyRun(EconomyPolicy policy, double hours, ulong seed = 1, float dt = 1f / 30f)
    {
        Policy = policy;
        Hours = hours;
        Seed = seed;
        Dt = dt;
    }

    public EconomyPolicy Policy { get; }

    public double Hours { get; }

    public ulong Seed { get; }

    public float Dt { get; }

    public double SampleSeconds { get; init; } = 10;

    public List<EconomySample> Samples { get; } = [];

    /// <summary>When the first property income (rent, water) came in, in game seconds.</summary>
    public double? FirstIncomeAt { get; private set; }

    /// <summary>When the money carried and banked first reached the boat's fare.</summary>
    public double? TenMillionAt { get; private set; }

    public int Errors { get; private set; }

    /// <summary>The first few error lines, to say what went wrong.</summary>
    public List<string> ErrorLines { get; } = [];

    /// <summary>Runs it; <paramref name="progress"/> hears the share done (0 to 1) now and then.</summary>
    public void Run(Action<double>? progress = null)
    {
        // The game saves as it is played (a purchase writes at once): into a folder of the run's own.
        var folder = Directory.CreateTempSubdirectory("fortune-report-");
        try
        {
            Play(folder.FullName, progress);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private void Play(string folder, Action<double>? progress)
    {
        var world = Simulator.CreateWorld(Seed);
        world.OpenStores(new UserDirectories(folder, Path.Combine(folder, "config"), Path.Combine(folder, "logs")));
        var console = ConsoleSession.Attach(world);
        world.Scenes.Load(Scene);
        world.Step(Dt);

        // A scripted player has read the first start's tutorial.
        console.Submit("dialog skip");
        var player = new PolicyPlayer(world, console);
        var total = Hours * 3600.0;
        var nextDecision = 0.0;
        var nextSample = 0.0;
        var nextProgress = 0.0;
        while (world.Time.Time < total && Policy.BoardedAt is null)
        {
            world.Step(Dt);
            var t = world.Time.Time;
            if (t >= nextDecision)
            {
                nextDecision = t + DecideSeconds;
                Policy.Decide(player);
            }

            var income = player.Worth + player.Spent;
            if (TenMillionAt is null && player.Worth >= EconomyPolicy.BoatFare)
            {
                TenMillionAt = t;
            }

            if (t >= nextSample)
            {
                nextSample = t + SampleSeconds;
                var sources = IncomeSources.Read(world, income);
                Samples.Add(new EconomySample(t, player.Money, player.Bank, income, sources));
                if (FirstIncomeAt is null && IncomeSources.PropertyIncome(sources) > 0)
                {
                    FirstIncomeAt = t;
                }
            }

            if (progress is not null && t >= nextProgress)
            {
                nextProgress = t + (total / 200.0);
                progress(Math.Min(1.0, t / total));
            }
        }

        // Counted as written: a long run's in-memory log lets go of its oldest lines (their texts too).
        Errors = (int)Math.Min(int.MaxValue, world.Log.WrittenCount(LogLevel.Error));
        foreach (var entry in world.Log.Entries)
        {
            if (entry.Level == LogLevel.Error)
            {
                if (ErrorLines.Count < 5)
                {
                    ErrorLines.Add($"[{entry.Time:0.0} s] {entry.Text}");
                }
            }
        }

        world.CloseStores();
        progress?.Invoke(1.0);
    }
}
