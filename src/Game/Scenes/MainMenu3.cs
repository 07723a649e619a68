using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Scenes;

/// <summary>The menu that starts the story: Play opens <see cref="nextScene"/> (the intro).</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class MainMenu3 : Behaviour
{
    public string nextScene = "intro";

    public void PlayGame() => World.Scenes.Load(nextScene);

    public void ExitGame()
    {
        Log.Info("Game Exited");
        World.Application.Quit();
    }
}
