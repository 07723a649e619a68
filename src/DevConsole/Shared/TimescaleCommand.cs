/*
 * Sets the world's time scale from one number. Check refuses a wrong word count, text that is no
 * number and values out of range, and Run relies on that, writing the value without testing it
 * again.
 */
namespace FortuneIsland.DevConsole;

/// <summary><c>timescale X</c>: how fast game time runs; 0 pauses it, 1 is normal.</summary>
public sealed class TimescaleCommand : ConsoleCommand
{
    public const float Max = 100f;

    public TimescaleCommand()
        : base("timescale", "timescale X", $"set the speed of game time (0 pauses, 1 is normal, at most {Max:0})")
    {
    }

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count != 1)
        {
            return UsageError();
        }

        if (!Arguments.TryNumber(args[0], out var scale, out var error))
        {
            return error;
        }

        // Both ends are allowed: 0 and 100 pass, while -1 and 100.5 are refused.
        return scale is < 0f or > Max ? $"the time scale must be from 0 to {Max:0}, not {args[0]}" : null;
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        Arguments.TryNumber(args[0], out var scale, out _);
        context.World.Time.TimeScale = scale;
        // The value is read back from the world, so the line shows what it now holds.
        context.Print($"timescale = {Arguments.Show(context.World.Time.TimeScale)}");
    }
}
