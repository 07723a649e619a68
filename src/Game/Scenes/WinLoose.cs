using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Scenes;

/// <summary>
/// The end of a level, once per scene: a win records the level in "levelsDone" (never lowering
/// it, and on disk at once) and shows <see cref="winPanel"/>; a loss starts the level again.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class WinLoose : Behaviour
{
    public bool gameEnded;
    public string nextLevelName = string.Empty;
    public int levelNumberSave;
    public SceneObject? winPanel;

    public void WinLevel()
    {
        if (gameEnded)
        {
            return;
        }

        Log.Info("You Win!");
        if (ScenePreferences.Get(World, ScenePreferences.LevelsDone) < levelNumberSave)
        {
            ScenePreferences.Set(World, ScenePreferences.LevelsDone, levelNumberSave);
        }

        winPanel?.SetActive(true);
        gameEnded = true;
    }

    public void LooseLevel()
    {
        if (gameEnded)
        {
            return;
        }

        Log.Info("You Loose!");
        RestartLevel();
        gameEnded = true;
    }

    public void LoadNextLevel()
    {
        if (!string.IsNullOrEmpty(nextLevelName))
        {
            World.Scenes.Load(nextLevelName);
        }
    }

    public void RestartLevel()
    {
        if (World.Scenes.ActiveScene is { } scene)
        {
            World.Scenes.Load(scene);
        }
    }

    public void LoadMainMenu() => World.Scenes.Load("Main_Menu");
}
