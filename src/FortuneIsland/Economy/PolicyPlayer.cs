using FortuneIsland.DevConsole;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.App.Economy;

/// <summary>
/// The hands of a scripted player: it acts on the town only through console commands, as a
/// script does, so a policy plays by the game's own rules (prices, refusals, the wife's upkeep).
/// Each action that a player would have to walk to takes <see cref="WalkSeconds"/> of game time
/// before the next one, so a policy cannot be everywhere at once.
/// </summary>
internal sealed class PolicyPlayer
{
    private readonly ConsoleSession _console;
    private double _busyUntil;

    public PolicyPlayer(World world, ConsoleSession console)
    {
        World = world;
        _console = console;
    }

    public World World { get; }

    /// <summary>Game seconds a walk to the next place takes.</summary>
    public double WalkSeconds { get; set; } = 20;

    public double Time => World.Time.Time;

    public bool IsBusy => Time < _busyUntil;

    public int Money => GameLookup.Stats(World)?.totalMoney ?? 0;

    public int Bank => GameLookup.Bank(World)?.PlayerBalance ?? 0;

    public long Worth => (long)Money + Bank;

    /// <summary>Money spent by the policy's own commands, so income can be told from spending.</summary>
    public long Spent { get; private set; }

    /// <summary>Commands that the game refused (not enough money, nothing to buy, ...).</summary>
    public int Refused { get; private set; }

    /// <summary>What the game said when it last refused a command.</summary>
    public string LastRefusal { get; private set; } = string.Empty;

    /// <summary>Spends a walk's time without doing anything else (going to what was just bought, say).</summary>
    public void Walk() => _busyUntil = Time + WalkSeconds;

    /// <summary>Runs a command where the player stands (a key, a button).</summary>
    public bool Do(string command) => Run(command, walk: false);

    /// <summary>Runs a command that needs the player somewhere else first.</summary>
    public bool Go(string command) => Run(command, walk: true);

    private bool Run(string command, bool walk)
    {
        var reply = Submit(command);
        if (!reply.Ok)
        {
            Refused++;
            LastRefusal = reply.Text;
        }
        else if (walk)
        {
            _busyUntil = Time + WalkSeconds;
        }

        return reply.Ok;
    }

    /// <summary>The lines a command printed (a list to read), or none when it was refused.</summary>
    public IReadOnlyList<string> Read(string command)
    {
        var reply = Submit(command);
        if (!reply.Ok)
        {
            LastRefusal = reply.Text;
            return [];
        }

        return reply.Lines;
    }

    // Runs a command and counts what it cost, so income can be told from spending.
    private ConsoleReply Submit(string command)
    {
        var before = Worth;
        var reply = _console.Submit(command);
        var change = Worth - before;
        if (change < 0)
        {
            Spent -= change;
        }

        return reply;
    }
}
