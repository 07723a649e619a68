using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Scenes;

/// <summary>
/// A level button that unlocks once "levelsDone" reaches <see cref="neededLevels"/>. It only
/// ever unlocks: a locked level is a button the scene leaves non-interactable.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class Level_Buton : Behaviour
{
    public int neededLevels;
    public Button? buttonElement;

    protected override void OnStart()
    {
        buttonElement = SceneObject.Get<Button>();
        if (buttonElement is null)
        {
            Log.Warning($"{this}: there is no button on '{Name}' to unlock");
            return;
        }

        if (ScenePreferences.Get(World, ScenePreferences.LevelsDone) >= neededLevels)
        {
            buttonElement.Interactable = true;
        }
    }
}
