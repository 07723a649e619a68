using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Scenes;

/// <summary>A button action that opens the scene named in <see cref="sceneName"/> after checking that it exists.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class SceneButtonLoader : Behaviour
{
    public string? sceneName;

    public void LoadScene()
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            Log.Warning("Nama scene tidak boleh kosong.");
            return;
        }

        if (World.Scenes.CanLoad(sceneName))
        {
            World.Scenes.Load(sceneName);
        }
        else
        {
            Log.Error("Scene " + sceneName + " tidak ditemukan. Pastikan nama scene sudah benar dan ada di Build Settings.");
        }
    }
}
