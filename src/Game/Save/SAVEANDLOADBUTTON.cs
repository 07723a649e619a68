/*
 * Passes a scene's save and load button clicks to the linked SaveLoadManager; with no manager
 * linked, a click does nothing.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Save;

/// <summary>The save and load buttons of a scene.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene and save interface")]
public sealed class SAVEANDLOADBUTTON : Behaviour
{
    public SaveLoadManager? saveLoadManager;

    public void OnSaveButtonClick() => saveLoadManager?.SaveGame();

    public void OnLoadButtonClick() => saveLoadManager?.LoadGame();
}
