using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Scenes;

/// <summary>A button action that opens the scene named in <see cref="sceneName"/>.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class SceneButton : Behaviour
{
    public string? sceneName;

    public void LoadScene()
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            Log.Warning("Nama scene belum diisi di Inspector.");
            return;
        }

        // The scene manager refuses a name that no scene has, with its own line, and stays.
        World.Scenes.Load(sceneName);
    }
}
