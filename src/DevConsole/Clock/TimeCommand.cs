namespace FortuneIsland.DevConsole;

/// <summary><c>time set HH:MM</c>: the time of day on the 24-hour clock, within the current day.</summary>
public sealed class TimeCommand : ConsoleCommand
{
    private const int MinutesPerDay = 1440;

    public TimeCommand()
        : base("time", "time set HH:MM", "set the time of day (24-hour clock) on the current day")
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

        return Arguments.TryClockTime(args[1], out _, out var error) ? null : error;
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        var clock = GameLookup.Clock(context.World);
        if (clock is null || !(clock.dayDuration > 0f))
        {
            context.Fail("time: no running clock in this scene");
            return;
        }

        Arguments.TryClockTime(args[1], out var minutes, out _);

        // A hundredth of a minute past the mark, so the float seconds never round back to the minute before.
        var length = (double)clock.dayDuration;
        var seconds = ((clock.currentDay - 1) * length) + ((minutes + 0.01) / MinutesPerDay * length);
        clock.timeElapsed = (float)seconds;
        context.Print($"clock = {GetCommand.ClockText(clock)}");
    }
}
