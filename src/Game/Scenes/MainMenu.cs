using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Scenes;

/// <summary>Actions for menu buttons: quit, or open a level by its scene name.</summary>
public sealed class MainMenu : Behaviour
{
    public void CloseGame() => World.Application.Quit();

    public void StartLevel(string levelName) => World.Scenes.Load(levelName);
}
