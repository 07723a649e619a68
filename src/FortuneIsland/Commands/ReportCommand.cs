/*
 * Plays one simulated economy run per chosen policy and reports on them. Execute checks the
 * arguments, runs each policy in turn and prints its Summary at once, then hands the collected
 * runs to EconomyChart and Csv, which need all of them together. When a run neither boarded the
 * boat nor reached the goal, Summary asks Estimate to project when it would. Numbers in the
 * summary and CSV use the invariant culture, so the text does not change with the machine's
 * locale.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using FortuneIsland.App.Economy;

namespace FortuneIsland.App.Commands;

/// <summary>
/// `report economy`: plays the town headless with a scripted player following a policy, draws
/// the money curves into a PNG (and a CSV), and says when ten million would be carried.
/// </summary>
internal static class ReportCommand
{
    public static void AddTo(RootCommand root, TextWriter output, TextWriter error)
    {
        var hours = CommonOptions.Positive("--hours", "Game hours to play (a game day lasts a minute)", 4);
        var policy = new Option<string>("--policy")
        {
            Description = "The scripted player's policy: " + string.Join(", ", Policies.Names) + ", or all (every policy in one picture)",
            DefaultValueFactory = _ => "best",
        };
        var outPath = new Option<string?>("--out") { Description = "The picture to write (PNG)" };
        var csv = new Option<string?>("--csv") { Description = "Also write the samples as CSV" };
        var seed = CommonOptions.Seed();
        var economy = new Command("economy", "Play the town with a scripted player and draw its money over game time") { hours, policy, outPath, csv, seed };
        economy.SetAction(parsed => Execute(parsed.GetValue(hours), parsed.GetValue(policy)!, parsed.GetValue(outPath), parsed.GetValue(csv), parsed.GetValue(seed), output, error));
        var report = new Command("report", "Reports made by playing the game headless") { economy };
        root.Subcommands.Add(report);
    }

    /// <summary>
    /// Returns 2 for an unknown policy or when no output file is named, both checked before the
    /// long simulation starts, otherwise 0. Error lines logged during a run are printed but do not
    /// change the exit code.
    /// </summary>
    public static int Execute(double hours, string policy, string? outPath, string? csvPath, ulong seed, TextWriter output, TextWriter error)
    {
        string[] names = policy == "all" ? Policies.Names : [policy];
        // Checking the first name is enough: a single policy is the whole list, and "all" expands
        // to the registered names.
        if (Policies.Create(names[0]) is null)
        {
            error.WriteLine($"error: unknown policy '{policy}' (known: {string.Join(", ", Policies.Names)}, all)");
            return 2;
        }

        if (outPath is null && csvPath is null)
        {
            error.WriteLine("error: say where to write the report: --out FILE.png, --csv FILE, or both");
            return 2;
        }

        var runs = new List<EconomyRun>();
        foreach (var name in names)
        {
            // Each run gets a new policy object with the same hours and seed, so the curves differ
            // by policy and not by starting conditions.
            var run = new EconomyRun(Policies.Create(name)!, hours, seed);
            // Pads the name to 8 characters so that the bars of successive runs line up: "best"
            // takes four more spaces.
            var bar = new ProgressBar(error, $"{name,-8}");
            run.Run(bar.Show);
            bar.Done();
            runs.Add(run);
            output.WriteLine(Summary(run));
            foreach (var line in run.ErrorLines)
            {
                output.WriteLine("  " + line);
            }
        }

        if (outPath is not null)
        {
            EconomyChart.Save(outPath, runs);
            output.WriteLine($"Wrote {Path.GetFullPath(outPath)}");
        }

        if (csvPath is not null)
        {
            File.WriteAllText(csvPath, Csv(runs));
            output.WriteLine($"Wrote {Path.GetFullPath(csvPath)}");
        }

        return 0;
    }

    /// <summary>One line per run: when the first property income came, and when ten million was (or would be) carried.</summary>
    public static string Summary(EconomyRun run)
    {
        var first = run.FirstIncomeAt is { } f ? $"first property income at {Clock(f)}" : "no property income";
        string goal;
        // Boarding is tested first because it is the stronger result; a run that also has a time
        // for reaching ten million is reported as boarded.
        if (run.Policy.BoardedAt is { } boarded)
        {
            goal = $"10,000,000 carried and the boat boarded at {Clock(boarded)}";
        }
        else if (run.TenMillionAt is { } reached)
        {
            goal = $"10,000,000 held at {Clock(reached)}";
        }
        else
        {
            goal = Estimate(run);
        }

        // A run without samples is summed up with zeros instead of failing on the last index.
        var last = run.Samples.Count > 0 ? run.Samples[^1] : null;
        var worth = last is null ? 0 : last.Worth;
        return string.Create(CultureInfo.InvariantCulture, $"{run.Policy.Name}: {first}; {goal}; at the end ${worth:N0} (carried ${last?.Carried ?? 0:N0}, bank ${last?.Bank ?? 0:N0}); {run.Errors} error lines");
    }

    /// <summary>
    /// The header takes its income columns from IncomeSources.Names and each row from
    /// IncomeBySource, so the two must keep the same length and order or values land under the
    /// wrong heading. Rows are grouped by run, with the policy name repeated in the first column.
    /// </summary>
    public static string Csv(IReadOnlyList<EconomyRun> runs)
    {
        var b = new StringBuilder("policy,seconds,carried,bank,income");
        foreach (var name in IncomeSources.Names)
        {
            b.Append(",income_").Append(name);
        }

        b.Append('\n');
        foreach (var run in runs)
        {
            foreach (var s in run.Samples)
            {
                b.Append(CultureInfo.InvariantCulture, $"{run.Policy.Name},{s.Seconds:0.##},{s.Carried},{s.Bank},{s.Income}");
                foreach (var v in s.IncomeBySource)
                {
                    b.Append(CultureInfo.InvariantCulture, $",{v}");
                }

                b.Append('\n');
            }
        }

        return b.ToString();
    }

    // The rate of the last hour (or of the whole run, if shorter) carried on to ten million.
    private static string Estimate(EconomyRun run)
    {
        // A rate needs two points, so with none or one there is nothing to project from.
        if (run.Samples.Count < 2)
        {
            return "10,000,000 not reached";
        }

        var last = run.Samples[^1];
        var from = run.Samples[0];
        foreach (var s in run.Samples)
        {
            // Samples are in time order, so the first match is the oldest one within the last
            // hour: with the last at 14400 s, that is the first at 10800 s or later. In a run
            // shorter than an hour the first sample already matches.
            if (s.Seconds >= last.Seconds - 3600)
            {
                from = s;
                break;
            }
        }

        // Worth gained per game second. The lower bound of 1 keeps samples at the same or nearly
        // the same time from dividing by zero or inflating the rate.
        var rate = (last.Worth - from.Worth) / Math.Max(1, last.Seconds - from.Seconds);
        if (rate <= 0)
        {
            return "10,000,000 not reached, and the money is not growing";
        }

        // Straight-line projection: with a fare of 10,000,000, a worth of 2,000,000 at 14400 s and
        // a rate of 500 a second, 8,000,000 / 500 adds 16000 s, giving 30400 s, printed as "8.44
        // h". The rate is above 0 here because of the return above.
        var at = last.Seconds + ((EconomyPolicy.BoatFare - last.Worth) / rate);
        return $"10,000,000 not reached; at the last hour's rate it would be at about {Clock(at)}";
    }

    /// <summary>
    /// Minutes below one hour and hours from there on: 90 gives "1.5 min", 3600 gives "1 h" and
    /// 5400 gives "1.5 h".
    /// </summary>
    private static string Clock(double seconds) => seconds < 3600
        ? string.Create(CultureInfo.InvariantCulture, $"{seconds / 60:0.#} min")
        : string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:0.##} h");
}
