using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Scenes;

/// <summary>
/// The moves between the game's scenes that the first menus offer: play the town, restart it,
/// go back to the main menu, quit. Every scene change puts the time scale back to 1 so a game
/// left from the pause menu never opens frozen.
/// </summary>
public sealed class SceneFlow : Behaviour
{
    /// <summary>The scene Play opens.</summary>
    public string PlayScene { get; set; } = "MainScene";

    /// <summary>The scene Main menu opens.</summary>
    public string MenuScene { get; set; } = "MainMenu";

    public void Play() => Go(PlayScene);

    public void Restart() => Go(World.Scenes.ActiveScene ?? PlayScene);

    public void MainMenu() => Go(MenuScene);

    public void Quit()
    {
        Log.Info("Game Exited");
        World.Application.Quit();
    }

    private void Go(string scene)
    {
        World.Time.TimeScale = 1f;
        World.Scenes.Load(scene);
    }
}
