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

    public static Panel Panel(World world, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var o = parent is null ? world.CreateObject(name) : world.CreateObject(name, parent);
        var panel = o.Add(new Panel { Color = color });
        panel.PlaceAt(anchor, offset, size);
        return panel;
    }

    /// <summary>
    /// A full-screen modal layer: a dimmed backdrop over the whole canvas that takes every input
    /// while shown, with its window (returned) in the middle. Hidden until shown.
    /// </summary>
    public static Panel ModalWindow(World world, string name, Vector2 size, Color windowColor, float dim = 0.55f)
    {
        ArgumentNullException.ThrowIfNull(world);
        var layer = world.CreateObject(name).Add(new Panel { Color = new Color(0f, 0f, 0f, dim), Modal = true });
        layer.Stretch();
        var window = Panel(world, name + " window", Centre, Vector2.Zero, size, windowColor, layer.Transform);
        layer.SceneObject.SetActive(false);
        return window;
    }

    /// <summary>A menu button: a key of its own, optionally a gamepad button, and the focus first when it is the menu's first.</summary>
    public static Button MenuButton(World world, string name, string caption, Key hotkey, Vector2 offset, Vector2 size, Action onClick, Transform? parent = null, GamepadButton? pad = null, bool first = false, Vector2? anchor = null)
    {
        var button = Button(world, name, caption, hotkey, anchor ?? Centre, offset, size, onClick, parent);
        button.PadHotkey = pad;
        button.AutoFocus = first;
        return button;
    }

    /// <summary>The middle of the parent.</summary>
    public static Vector2 Centre => new(0.5f, 0.5f);
}
