/*
 * Loads a scene by name when GoToScene is called, asking the scene manager first, so a name it
 * refuses is logged as an error and the current scene stays.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Scenes;

/// <summary>Opens the scene named in <see cref="sceneName"/> when it exists.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class SceneTransitionByName : Behaviour
{
    public string? sceneName;

    public void GoToScene()
    {
        if (World.Scenes.CanLoad(sceneName))
        {
            World.Scenes.Load(sceneName!);
        }
        else
        {
            Log.Error("Scene '" + sceneName + "' does not exist or is not added to Build Settings.");
        }
    }
}
