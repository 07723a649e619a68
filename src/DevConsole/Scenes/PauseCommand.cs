/*
 * Opens or closes the scene's pause menu, with one instance for each direction. Run only ever
 * toggles the menu, so it first compares the menu's state with the one asked for.
 */
using FortuneIsland.Game.Scenes;

namespace FortuneIsland.DevConsole;

/// <summary><c>pause</c> and <c>resume</c>: the scene's pause menu, as Esc works it.</summary>
public sealed class PauseCommand : ConsoleCommand
{
    private readonly bool _resume;

    public PauseCommand(bool resume)
        : base(resume ? "resume" : "pause", resume ? "resume" : "pause", resume ? "close the pause menu and let game time run" : "open the pause menu and stop game time")
    {
        _resume = resume;
    }

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return args.Count == 0 ? null : UsageError();
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        var menu = context.World.FindFirst<PauseMenu>();
        if (menu is null)
        {
            context.Fail($"this scene ('{context.World.Scenes.ActiveScene}') has no pause menu");
            return;
        }

        // Unequal means the menu is already as wanted: for pause, _resume is false, so an isPaused
        // of true ends here. Without this test the toggle would do the reverse of the command.
        if (menu.isPaused != _resume)
        {
            context.Print(_resume ? "the game is not paused" : "the game is already paused");
            return;
        }

        // Only pausing can be blocked; resuming goes through whatever IsBlocked says.
        if (!_resume && menu.IsBlocked)
        {
            context.Fail("the game-over panel is up: the game does not pause");
            return;
        }

        menu.TogglePause();
        context.Print(_resume ? "resumed" : "paused");
    }
}
