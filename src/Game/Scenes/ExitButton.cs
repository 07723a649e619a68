/*
 * Logs a message, then asks the application to quit; it keeps no state.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Scenes;

/// <summary>A quit button's action.</summary>
public sealed class ExitButton : Behaviour
{
    public void ExitGame()
    {
        Log.Info("Keluar dari game.");
        World.Application.Quit();
    }
}
