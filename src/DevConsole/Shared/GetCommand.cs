/*
 * Looks up one value of the running game by a path word and prints it as text. Check judges the
 * words alone, refusing an unknown path or a target given to a path that takes none. Run then
 * passes the path and the remaining words to Read, which finds the value in the world and returns
 * its text, or null with the reason in error. ClockText is public and works from a clock alone,
 * without a command run.
 */
using System.Globalization;
using FortuneIsland.Game.Clock;

namespace FortuneIsland.DevConsole;

/// <summary>
/// <c>get PATH</c>: prints one value as "PATH = VALUE": money, bank, cash (the bank's cash-on-hand
/// mirror), day, clock (the HUD's 12-hour clock), time (the clock's seconds), health [TARGET],
/// position [TARGET], timescale, scene.
/// </summary>
public sealed class GetCommand : ConsoleCommand
{
    private const int MinutesPerDay = 1440;
    private const int Noon = 720;

    /// <summary>
    /// These words serve as the completion list, the summary and the test in Check. A path added
    /// here also needs its own case in Read, or it falls to the default there and prints a
    /// position.
    /// </summary>
    private static readonly string[] Paths = ["bank", "cash", "clock", "day", "health", "money", "position", "scene", "time", "timescale"];

    public GetCommand()
        : base("get", "get PATH [TARGET]", "print a value: " + string.Join(", ", Paths))
    {
    }

    public override IReadOnlyList<string> FirstWords => Paths;

    /// <summary>The time of day as the HUD shows it, "07:05 PM".</summary>
    public static string ClockText(DayNightCycleWithFogAndClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var length = (double)clock.dayDuration;
        // The remainder drops the whole days already run, so only the time within the day counts.
        // A day length of 0 or less gives fraction 0, shown as 12:00 AM, instead of a division by
        // zero. With a length of 600 and 1050 seconds elapsed, 450 / 600 = 0.75, minute 1080,
        // "06:00 PM".
        var fraction = length > 0 ? clock.TimeElapsedPrecise % length / length : 0;
        // The clamp holds the last minute: a fraction just under 1 can round up to 1 as a float,
        // which would give minute 1440 and not 1439.
        var m = Math.Clamp((int)Math.Floor((float)fraction * MinutesPerDay), 0, MinutesPerDay - 1);
        var hour = m / 60 % 12;
        // Hour 0 of either half is written as 12, so minute 0 reads "12:00 AM" and minute 720
        // "12:00 PM".
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00} {2}", hour == 0 ? 12 : hour, m % 60, m < Noon ? "AM" : "PM");
    }

    public override bool Reports => true;

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count == 0)
        {
            return UsageError();
        }

        var path = args[0];
        // The match is exact and case-sensitive: "Money" is not "money".
        if (Array.IndexOf(Paths, path) < 0)
        {
            return $"unknown path '{path}' (known: {string.Join(", ", Paths)})";
        }

        return args.Count > 1 && path != "health" && path != "position" ? $"'{path}' takes no target" : null;
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        var path = args[0];
        var value = Read(context, path, args.From(1), out var error);
        if (value is null)
        {
            context.Fail($"get: {error}");
            return;
        }

        context.Print($"{path} = {value}");
    }

    /// <summary>
    /// A null return is the only sign of failure. Several cases fill error before they know whether
    /// the value exists, so it may hold text even when the read succeeds.
    /// </summary>
    private static string? Read(CommandContext context, string path, string target, out string error)
    {
        var world = context.World;
        error = string.Empty;
        switch (path)
        {
            case "money":
                var stats = GameLookup.Stats(world);
                error = "no PlayerStats in this scene";
                return stats?.totalMoney.ToString(CultureInfo.InvariantCulture);
            case "bank":
            case "cash":
                var bank = GameLookup.Bank(world);
                error = "no BankAccount in this scene";
                return bank is null ? null : (path == "bank" ? bank.PlayerBalance : bank.CashOnHand).ToString(CultureInfo.InvariantCulture);
            case "day":
            case "clock":
            case "time":
                var clock = GameLookup.Clock(world);
                error = "no clock in this scene";
                return clock is null ? null
                    : path == "day" ? clock.currentDay.ToString(CultureInfo.InvariantCulture)
                    : path == "clock" ? ClockText(clock)
                    : clock.TimeElapsedPrecise.ToString("0.###", CultureInfo.InvariantCulture);
            case "timescale":
                return Arguments.Show(world.Time.TimeScale);
            case "scene":
                error = "no scene is loaded";
                return world.Scenes.ActiveScene;
            case "health":
                var hurt = GameLookup.Target(world, target, out error);
                if (hurt is null)
                {
                    return null;
                }

                var health = GameLookup.Health(hurt);
                error = $"'{hurt.Name}' has no HealthComponent";
                return health is null ? null : Arguments.Show(health.Health);
            // Of the listed paths only "position" has no case of its own, so it lands here.
            default:
                var placed = GameLookup.Target(world, target, out error);
                return placed is null ? null : Arguments.Show(placed.Transform.Position);
        }
    }
}
