using FortuneIsland.Platform.Core;

namespace FortuneIsland.DevConsole;

/// <summary>
/// One whole-number figure of the game that the console sets, and where it makes sense adds to:
/// <c>money add N</c>, <c>bank set N</c>, <c>day set N</c>. Each row of <see cref="WholeValues.Table"/>
/// says what it is, how far it may go and how to read and write it; this class does the rest
/// the same way for all of them.
/// </summary>
/// <param name="Name">The command's name, also the name printed before the value ("money = 5").</param>
/// <param name="Summary">The line <c>help</c> shows.</param>
/// <param name="CanAdd">Whether <c>add N</c> (N may be negative) is offered beside <c>set N</c>.</param>
/// <param name="CheckSet">The refusal of a value that <c>set</c> may never take, or null; looks at the words alone.</param>
/// <param name="Missing">The refusal when the scene has nothing that holds the figure.</param>
/// <param name="Get">The figure now, or null when nothing holds it.</param>
/// <param name="CheckTarget">The refusal of a value the world does not allow now (given the figure now), or null.</param>
/// <param name="Set">Writes a checked value.</param>
public sealed record WholeValue(
    string Name,
    string Summary,
    bool CanAdd,
    Func<int, string?> CheckSet,
    string Missing,
    Func<World, int?> Get,
    Func<long, int, string?> CheckTarget,
    Action<World, int> Set);

public sealed class WholeValueCommand : ConsoleCommand
{
    private readonly WholeValue _value;

    public WholeValueCommand(WholeValue value)
        : base(value.Name, value.CanAdd ? $"{value.Name} add N | {value.Name} set N" : $"{value.Name} set N", value.Summary)
    {
        _value = value;
    }

    public override IReadOnlyList<string> FirstWords => _value.CanAdd ? ["add", "set"] : ["set"];

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var verbOk = args.Count == 2 && (args[0] == "set" || (_value.CanAdd && args[0] == "add"));
        if (!verbOk)
        {
            return UsageError();
        }

        if (!Arguments.TryWhole(args[1], out var amount, out var error))
        {
            return error;
        }

        return args[0] == "set" ? _value.CheckSet(amount) : null;
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        if (_value.Get(context.World) is not { } now)
        {
            context.Fail($"{Name}: {_value.Missing}");
            return;
        }

        Arguments.TryWhole(args[1], out var amount, out _);
        var target = args[0] == "add" ? (long)now + amount : amount;
        if (_value.CheckTarget(target, now) is { } refusal)
        {
            context.Fail($"{Name}: {refusal}");
            return;
        }

        _value.Set(context.World, (int)target);
        context.Print($"{Name} = {_value.Get(context.World)}");
    }
}
