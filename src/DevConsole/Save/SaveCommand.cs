/*
 * Serves both the save and the load command, one instance for each, told apart by the flag given
 * to the constructor. Run first makes sure that the scene has a SaveLoadManager and that a save
 * store is open, since both branches use them. It then either saves and reports the outcome, or
 * loads and refreshes the money display.
 */
using FortuneIsland.Game.Money;

namespace FortuneIsland.DevConsole;

/// <summary><c>save</c> and <c>load</c>: the game's own save and load, as the save buttons do them.</summary>
public sealed class SaveCommand : ConsoleCommand
{
    private readonly bool _load;

    public SaveCommand(bool load)
        : base(load ? "load" : "save", load ? "load" : "save", load ? "load the game from the save file" : "save the game")
        => _load = load;

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return args.Count == 0 ? null : UsageError();
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        var world = context.World;
        var manager = GameLookup.Saves(world);
        if (manager is null)
        {
            context.Fail($"{Name}: no SaveLoadManager in this scene");
            return;
        }

        if (world.Saves is null)
        {
            context.Fail($"{Name}: no save store is open");
            return;
        }

        if (!_load)
        {
            // The console waits for the disk, so its reply (and a script's result) is the truth.
            manager.SaveGame();
            world.Saves.Flush();
            // LastSave is read after the flush. A null LastSave fails this pattern just as an
            // unwritten one does, and then the fallback reason is shown.
            if (manager.LastSave is { Written: true })
            {
                context.Print($"saved to {manager.saveFile}");
            }
            else
            {
                context.Fail($"save: the game was not saved: {manager.LastSave?.Reason ?? "the save did not finish"}");
            }

            return;
        }

        if (!world.Saves.FileExists(manager.saveFile))
        {
            context.Fail($"load: there is no save file {manager.saveFile}");
            return;
        }

        manager.LoadGame();
        var stats = GameLookup.Stats(world);
        // The display is set after LoadGame so that it takes the loaded amount; without stats or a
        // UIManager this step is skipped.
        if (stats is not null)
        {
            UIManager.Instance?.UpdateMoneyUI(stats.totalMoney);
        }

        context.Print($"loaded {manager.saveFile}");
    }
}
