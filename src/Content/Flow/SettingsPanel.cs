using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Flow;

/// <summary>
/// The settings panel the main menu and the pause menu open: a modal window named
/// "Settings panel" with its title and a Back button. Its content (sound, graphics, controls)
/// is built into <see cref="Content"/> by the settings' own builder.
/// </summary>
public static class SettingsPanel
{
    public const string Name = "Settings panel";
    public const string ContentName = "Settings content";

    /// <summary>Builds the panel hidden; returns its layer (show it to open) and the empty object the settings go in.</summary>
    public static (SceneObject Layer, SceneObject Content) Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var window = UiParts.ModalWindow(world, Name, new Vector2(900f, 700f), new Color(0.06f, 0.09f, 0.16f, 1f));
        var layer = window.Transform.Parent!.SceneObject;
        UiParts.Label(world, "Settings title", "Settings", UiParts.Centre, new Vector2(0f, 280f), new Vector2(800f, 90f), 64f, parent: window.Transform).Color = Shapes.Gold;
        var content = world.CreateObject(ContentName, window.Transform);
        UiParts.Label(world, "Settings note", "Sound, picture and controls come here.", UiParts.Centre, new Vector2(0f, 40f), new Vector2(800f, 50f), 30f, parent: content.Transform).Color = new Color(0.8f, 0.84f, 0.9f);
        UiParts.MenuButton(world, "Settings back", "Back", Key.Escape, new Vector2(0f, -260f), new Vector2(360f, 86f), () => layer.SetActive(false), window.Transform, GamepadButton.East, first: true);
        return (layer, content);
    }
}
