using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Flow;

/// <summary>The widgets of the menus and the HUD, placed on the 1920×1080 reference canvas.</summary>
public static class UiParts
{
    public static Label Label(World world, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize = 40f, HorizontalAlign align = HorizontalAlign.Center, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var o = parent is null ? world.CreateObject(name) : world.CreateObject(name, parent);
        var label = o.Add(new Label { Text = text, FontSize = fontSize, Horizontal = align });
        label.PlaceAt(anchor, offset, size);
        return label;
    }

    public static Button Button(World world, string name, string caption, Key hotkey, Vector2 anchor, Vector2 offset, Vector2 size, Action onClick, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var o = parent is null ? world.CreateObject(name) : world.CreateObject(name, parent);
        var button = o.Add(new Button { Caption = caption, Hotkey = hotkey, FontSize = 36f });
        button.PlaceAt(anchor, offset, size);
        button.Clicked.AddListener(onClick);
        return button;
    }

    public static Panel Panel(World world, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        ArgumentNullException.ThrowIfNull(world);
        var panel = world.CreateObject(name).Add(new Panel { Color = color });
        panel.PlaceAt(anchor, offset, size);
        return panel;
    }
}
