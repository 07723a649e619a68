namespace FortuneIsland.DevConsole;

/// <summary>
/// <c>day set N</c>: moves the clock to day N at the same time of day. The clock's seconds move
/// with the day, or the clock would count the days up again (or never) on its next frame.
/// </summary>
public sealed class DayCommand : ConsoleCommand
{
    /// <summary>The clock keeps its seconds in a saved float; past this day a minute no longer shows.</summary>
    public const int MaxDay = 100_000;

    public DayCommand()
        : base("day", "day set N", $"go to day N (1 to {MaxDay}) at the same time of day")
    {
    }

    public override IReadOnlyList<string> FirstWords => ["set"];

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count != 2 || args[0] != "set")
        {
            return UsageError();
        }

        if (!Arguments.TryWhole(args[1], out var day, out var error))
        {
            return error;
        }

        return day is < 1 or > MaxDay ? $"the day must be from 1 to {MaxDay}, not {day}" : null;
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        var clock = GameLookup.Clock(context.World);
        if (clock is null || !(clock.dayDuration > 0f))
        {
            context.Fail("day: no running clock in this scene");
            return;
        }

        Arguments.TryWhole(args[1], out var day, out _);
        var length = (double)clock.dayDuration;
        var timeOfDay = Math.Clamp(clock.TimeElapsedPrecise - ((clock.currentDay - 1) * length), 0, length * 0.999999);
        clock.timeElapsed = (float)(((day - 1) * length) + timeOfDay);
        clock.currentDay = day;
        context.Print($"day = {clock.currentDay}");
    }
}
