/*
 * Lays out the settings window and connects it to a SettingsMenu, which holds the widgets and does
 * the reading, applying and resetting. BuildMenu makes the window, then uses Rows to stack
 * captions and controls from the top down, and sizes the scrolling content once the last row is
 * in. The menu is created after the rows because it takes their widgets, so the key-binding
 * buttons start with empty handlers and get their listeners afterwards. Callers that just need to
 * open the panel use Build, which drops the menu from the result.
 */
using System.Numerics;
using FortuneIsland.Game.Settings;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Flow;

/// <summary>
/// The settings panel the main menu and the pause menu open: a modal window named
/// "Settings panel" with display, sound, mouse, interface and controls in a scrolling list
/// ("Settings list"), and Back, Reset controls and Defaults under it. Every change is applied
/// and saved at once by its <see cref="SettingsMenu"/>.
/// </summary>
public static class SettingsPanel
{
    public const string Name = "Settings panel";
    public const string ContentName = "Settings content";
    /// <summary>
    /// Height of every row, headings included. Row positions and the content's height both derive
    /// from it, but widget heights such as 58 are fixed and must stay below it.
    /// </summary>
    public const float RowHeight = 72f;
    private const float FontSize = 28f;

    private static readonly Color HeadingColor = new(1f, 0.86f, 0.3f);
    private static readonly Color Conflict = new(1f, 0.45f, 0.4f);

    /// <summary>Builds the panel hidden; returns its layer (show it to open) and the object holding the rows.</summary>
    public static (SceneObject Layer, SceneObject Content) Build(World world)
    {
        var (layer, content, _) = BuildMenu(world);
        return (layer, content);
    }

    /// <summary>As <see cref="Build"/>, with the menu behaviour that runs it.</summary>
    public static (SceneObject Layer, SceneObject Content, SettingsMenu Menu) BuildMenu(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var window = UiParts.ModalWindow(world, Name, new Vector2(1180f, 860f), new Color(0.06f, 0.09f, 0.16f, 1f));
        // The window's parent is the full-screen modal layer. It is what callers activate, and it
        // also carries the SettingsMenu.
        var layer = window.Transform.Parent!.SceneObject;
        var root = window.Transform;
        UiParts.Label(world, "Settings title", "Settings", UiParts.Centre, new Vector2(0f, 378f), new Vector2(800f, 76f), 56f, parent: root).Color = Shapes.Gold;
        var notice = UiParts.Label(world, "Settings notice", string.Empty, UiParts.Centre, new Vector2(0f, 324f), new Vector2(1120f, 40f), 24f, parent: root);
        notice.Color = HeadingColor;

        var view = world.CreateObject("Settings list", root).Add(new ScrollView());
        // Short enough that the whole window can grow by a quarter under a large UI scale.
        view.PlaceAt(UiParts.Centre, new Vector2(0f, 0f), new Vector2(1120f, 600f));
        // Fully transparent and not a raycast target, so it is neither seen nor hit by the
        // pointer; it serves as the area that holds the rows and scrolls.
        var content = world.CreateObject(ContentName, view.Transform).Add(new Panel { Color = new Color(0f, 0f, 0f, 0f), RaycastTarget = false });
        view.Content = content;

        // The order of the calls below is the order on screen, as each one takes the next free
        // row.
        var rows = new Rows(world, content.Transform);
        rows.Heading("Display");
        var mode = rows.Chooser("Window");
        var size = rows.Chooser("Window size");
        var vsync = rows.Toggle("Vertical sync");
        var cap = rows.Chooser("Frame cap");
        var shadows = rows.Chooser("Shadows");
        rows.Heading("Sound");
        var (master, masterValue) = rows.Slider("Master volume");
        var (music, musicValue) = rows.Slider("Music");
        var (effects, effectsValue) = rows.Slider("Effects");
        rows.Heading("Mouse");
        var (sensitivity, sensitivityValue) = rows.Slider("Mouse sensitivity");
        var invert = rows.Toggle("Invert look");
        var look = rows.Chooser("Mouse look");
        rows.Heading("Interface");
        var scale = rows.Chooser("UI scale");
        var focus = rows.Toggle("Pause when the window loses focus");
        rows.Heading("Controls (keyboard or mouse · gamepad)");
        var bindings = new List<BindingRow>();
        // One row for each rebindable action, so the list and its height follow that collection
        // without further changes here. The 18 rows above already take 18 * 72 = 1296 units, more
        // than the 600 of the view.
        foreach (var action in ControlBindings.Rebindable)
        {
            bindings.Add(rows.Binding(action));
        }

        // Anchor and pivot both sit at the top middle, so position zero puts the content's top
        // edge on the view's top edge and added rows extend it downwards.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        // Must be read after the last row is added; read earlier, it would leave the later rows
        // outside the content's area.
        content.Size = new Vector2(1100f, rows.Height);
        content.AnchoredPosition = Vector2.Zero;

        var menu = layer.Add(new SettingsMenu
        {
            Panel = layer,
            WindowMode = mode,
            Resolution = size,
            VSync = vsync,
            FrameCap = cap,
            Shadows = shadows,
            Master = master,
            MasterValue = masterValue,
            Music = music,
            MusicValue = musicValue,
            Effects = effects,
            EffectsValue = effectsValue,
            Sensitivity = sensitivity,
            SensitivityValue = sensitivityValue,
            Invert = invert,
            MouseLook = look,
            UiScale = scale,
            PauseOnFocus = focus,
            Notice = notice,
            First = mode,
        });
        menu.Bindings.AddRange(bindings);
        foreach (var row in bindings)
        {
            // Each pass has its own action, so the two listeners stay tied to their row. They
            // differ just in whether the menu listens for a key or for a gamepad button.
            var action = row.Action;
            row.Keyboard.Clicked.AddListener(() => menu.Listen(action, pad: false));
            row.Gamepad.Clicked.AddListener(() => menu.Listen(action, pad: true));
        }

        // These three buttons are children of the window, not of the content, so they stay in
        // place while the list scrolls. Back goes through the menu's Close instead of hiding the
        // layer directly.
        UiParts.MenuButton(world, "Settings back", "Back", Key.Escape, new Vector2(-360f, -370f), new Vector2(300f, 80f), menu.Close, root, GamepadButton.East);
        // Key.None leaves this button and Defaults without a hotkey.
        UiParts.MenuButton(world, "Reset controls", "Reset controls", Key.None, new Vector2(0f, -370f), new Vector2(340f, 80f), menu.ResetControls, root);
        UiParts.MenuButton(world, "Settings defaults", "Defaults", Key.None, new Vector2(360f, -370f), new Vector2(300f, 80f), menu.ResetAll, root);
        return (layer, content.SceneObject, menu);
    }

    /// <summary>
    /// Places rows one below another under a single parent. Each public row method puts its parts
    /// at the current Y() and then raises the count once; raising it sooner would split a row over
    /// two lines, and not raising it would make the next row overlap.
    /// </summary>
    private sealed class Rows(World world, Transform parent)
    {
        private int _count;

        public float Height => _count * RowHeight;

        public void Heading(string text)
        {
            var label = UiParts.Label(world, "Heading: " + text, text, new Vector2(0f, 1f), new Vector2(560f, Y()), new Vector2(1060f, 56f), 32f, HorizontalAlign.Left, parent);
            label.Color = HeadingColor;
            _count++;
        }

        public Chooser Chooser(string name) => Widget(name, new Chooser { FontSize = FontSize });

        public Toggle Toggle(string name) => Widget(name, new Toggle { FontSize = FontSize });

        /// <summary>
        /// Returns the value label along with the slider, because the label starts empty and the
        /// menu has to write the number into it.
        /// </summary>
        public (Slider Slider, Label Value) Slider(string name)
        {
            Name(name);
            var slider = world.CreateObject(name + " slider", parent).Add(new Slider { Step = 0.05f });
            slider.PlaceAt(new Vector2(1f, 1f), new Vector2(-360f, Y()), new Vector2(400f, 40f));
            var value = UiParts.Label(world, name + " value", string.Empty, new Vector2(1f, 1f), new Vector2(-75f, Y()), new Vector2(130f, 50f), FontSize, HorizontalAlign.Right, parent);
            _count++;
            return (slider, value);
        }

        public BindingRow Binding(InputAction action)
        {
            // Object names are built from the action itself, while the player sees the text from
            // LabelOf, so a changed caption does not change the names.
            Name(action + " name", ControlBindings.LabelOf(action));
            var conflict = UiParts.Label(world, action + " conflict", string.Empty, new Vector2(0f, 1f), new Vector2(460f, Y()), new Vector2(220f, 50f), 22f, HorizontalAlign.Left, parent);
            conflict.Color = Conflict;
            // The handlers are empty because the menu does not exist yet; BuildMenu adds the real
            // ones through the returned BindingRow. The captions start empty too.
            var key = UiParts.Button(world, action + " key", string.Empty, Key.None, new Vector2(1f, 1f), new Vector2(-370f, Y()), new Vector2(230f, 58f), static () => { }, parent);
            var pad = UiParts.Button(world, action + " gamepad", string.Empty, Key.None, new Vector2(1f, 1f), new Vector2(-125f, Y()), new Vector2(230f, 58f), static () => { }, parent);
            key.FontSize = pad.FontSize = FontSize;
            _count++;
            return new BindingRow(action, key, pad, conflict);
        }

        private T Widget<T>(string name, T widget)
            where T : Widget
        {
            // The caption object takes the plain name and the control gets " value" added, so "UI
            // scale" is the text and "UI scale value" the chooser.
            Name(name);
            var w = world.CreateObject(name + " value", parent).Add(widget);
            w.PlaceAt(new Vector2(1f, 1f), new Vector2(-250f, Y()), new Vector2(460f, 58f));
            _count++;
            return w;
        }

        /// <summary>
        /// Does not raise the count, so the control placed next lands on the same row. Without a
        /// text, the object's name is also what is shown.
        /// </summary>
        private void Name(string name, string? text = null) =>
            UiParts.Label(world, name, text ?? name, new Vector2(0f, 1f), new Vector2(240f, Y()), new Vector2(440f, 56f), FontSize, HorizontalAlign.Left, parent);

        /// <summary>
        /// Centre of the current row, measured down from the content's top, hence negative: the
        /// first row is at -36, the fourth at -(3 * 72 + 36) = -252.
        /// </summary>
        private float Y() => -((_count * RowHeight) + (RowHeight * 0.5f));
    }
}
