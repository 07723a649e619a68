namespace FortuneIsland.DevConsole;

/// <summary>
/// One console command (or a group under one name, like <c>money add</c> and <c>money set</c>).
/// <see cref="Check"/> looks at the words alone, so a script can be refused before it runs;
/// <see cref="Run"/> then acts on the world, and refuses with one line what the world does not allow.
/// </summary>
public abstract class ConsoleCommand
{
    protected ConsoleCommand(string name, string usage, string summary)
    {
        Name = name;
        Usage = usage;
        Summary = summary;
    }

    public string Name { get; }

    /// <summary>How it is written, "money add N | money set N".</summary>
    public string Usage { get; }

    public string Summary { get; }

    /// <summary>Words that may follow the name (sub-commands, paths), for completion.</summary>
    public virtual IReadOnlyList<string> FirstWords => [];

    /// <summary>True for a command whose replies are what it is for (get, help, objects): a script prints them.</summary>
    public virtual bool Reports => false;

    /// <summary>Null when the words are well formed; otherwise the one-line reason.</summary>
    public abstract string? Check(CommandArgs args);

    /// <summary>Runs a checked command: prints its result with <see cref="CommandContext.Print"/> or refuses with <see cref="CommandContext.Fail"/>.</summary>
    public abstract void Run(CommandContext context, CommandArgs args);

    /// <summary>The usual refusal for words that do not fit.</summary>
    protected string UsageError() => $"usage: {Usage}";
}
