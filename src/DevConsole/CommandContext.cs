using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;

namespace FortuneIsland.DevConsole;

/// <summary>What a running command sees: its world, the scripted input it may press keys on, and its output.</summary>
public sealed class CommandContext
{
    private readonly List<string> _lines = [];

    public CommandContext(World world, CommandRegistry registry, ScriptedInput? input)
    {
        World = world;
        Registry = registry;
        Input = input;
    }

    public World World { get; }

    public CommandRegistry Registry { get; }

    /// <summary>The scripted layer of the world's input (absent when the world has none).</summary>
    public ScriptedInput? Input { get; }

    public IReadOnlyList<string> Lines => _lines;

    public bool Failed { get; private set; }

    public void Print(string line) => _lines.Add(line);

    /// <summary>Refuses: the command's output is this one line, and it must change nothing.</summary>
    public void Fail(string line)
    {
        _lines.Clear();
        _lines.Add(line);
        Failed = true;
    }
}
