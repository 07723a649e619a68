using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Settings;

/// <summary>One rebindable action's row in the settings: its keyboard button, its gamepad button and the conflict note.</summary>
public sealed record BindingRow(InputAction Action, Button Keyboard, Button Gamepad, Label Conflict);

/// <summary>
/// The settings panel: shows the player's settings, applies and saves each change at once,
/// and rebinds the actions (press the binding, then the new key or button; Esc keeps the old
/// one). It lives on the panel's object, so showing the panel opens it; its Back button closes it.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    /// <summary>The UI scales offered, in percent.</summary>
    public static readonly int[] UiScales = [100, 125, 150, 175, 200];

    private static readonly Resolution[] StandardSizes = [new(1280, 720), new(1600, 900), new(1920, 1080), new(2560, 1440)];

    private readonly List<Resolution> _sizes = [];
    private (InputAction Action, bool Pad)? _listening;
    private bool _openedThisFrame;
    private long _closedOnFrame = -1;

    public SceneObject? Panel { get; set; }

    public Chooser? WindowMode { get; set; }

    public Chooser? Resolution { get; set; }

    public Toggle? VSync { get; set; }

    public Chooser? FrameCap { get; set; }

    public Slider? Master { get; set; }

    public Slider? Music { get; set; }

    public Slider? Effects { get; set; }

    public Slider? Sensitivity { get; set; }

    public Label? MasterValue { get; set; }

    public Label? MusicValue { get; set; }

    public Label? EffectsValue { get; set; }

    public Label? SensitivityValue { get; set; }

    public Toggle? Invert { get; set; }

    public Chooser? MouseLook { get; set; }

    public Chooser? UiScale { get; set; }

    public Toggle? PauseOnFocus { get; set; }

    public Chooser? Shadows { get; set; }

    public List<BindingRow> Bindings { get; } = [];

    /// <summary>Where the panel tells the player about a settings file that could not be used, and what a key press is waiting for.</summary>
    public Label? Notice { get; set; }

    /// <summary>The widget focused on opening, so the gamepad and keyboard work at once.</summary>
    public Selectable? First { get; set; }

    public bool IsOpen => Panel.IsAlive() && Panel.ActiveSelf;

    /// <summary>Open, or closed this very frame (so the key that closed it does nothing else).</summary>
    public bool IsBusy => IsOpen || _closedOnFrame == Time.FrameCount;

    /// <summary>The action waiting for its new key or button, if any.</summary>
    public InputAction? Listening => _listening?.Action;

    /// <summary>Shows the panel (showing its object does the same).</summary>
    public void Open()
    {
        if (Panel.IsAlive())
        {
            Panel.SetActive(true);
        }
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        // Esc while a binding waits for its key only stops the waiting.
        if (_listening is not null)
        {
            _listening = null;
            SetNotice(string.Empty);
            RefreshBindings();
            _closedOnFrame = Time.FrameCount;
            return;
        }

        _closedOnFrame = Time.FrameCount;
        Panel!.SetActive(false);
        World.Canvas.Focus(null);
    }

    /// <summary>Waits for the next key or mouse button (<paramref name="pad"/> false) or gamepad button for the action.</summary>
    public void Listen(InputAction action, bool pad)
    {
        _listening = (action, pad);
        foreach (var row in Bindings)
        {
            if (row.Action == action)
            {
                World.Canvas.Focus(pad ? row.Gamepad : row.Keyboard);
            }
        }

        var label = ControlBindings.LabelOf(action);
        SetNotice(pad ? $"Press a gamepad button for {label} (Esc: keep it)" : $"Press a key or mouse button for {label} (Esc: keep it)");
        RefreshBindings();
    }

    /// <summary>Every action back on its standard keys and buttons.</summary>
    public void ResetControls()
    {
        _listening = null;
        Change(Current with { Bindings = ControlBindings.Defaults });
        SetNotice("Controls reset to the defaults");
    }

    /// <summary>Every setting back to a new player's.</summary>
    public void ResetAll()
    {
        _listening = null;
        Change(new GameSettings());
        SetNotice("Settings reset to the defaults");
    }

    /// <summary>Shows the current settings on the widgets without changing them.</summary>
    public void Refresh()
    {
        var s = Current;
        WindowMode?.SetWithoutNotify((int)s.WindowMode);
        FillSizes(s);
        VSync?.SetWithoutNotify(s.VSync);
        FrameCap?.SetWithoutNotify(Math.Max(0, Array.IndexOf(GameSettings.FrameCaps, s.FrameCap)));
        SetSlider(Master, MasterValue, s.MasterVolume / 100f, $"{s.MasterVolume} %");
        SetSlider(Music, MusicValue, s.MusicVolume / 100f, $"{s.MusicVolume} %");
        SetSlider(Effects, EffectsValue, s.EffectsVolume / 100f, $"{s.EffectsVolume} %");
        SetSlider(Sensitivity, SensitivityValue, (s.MouseSensitivity - 10) / 390f, $"{s.MouseSensitivity} %");
        Invert?.SetWithoutNotify(s.InvertLook);
        MouseLook?.SetWithoutNotify(s.HoldToLook ? 1 : 0);
        UiScale?.SetWithoutNotify(NearestScale(s.UiScale));
        PauseOnFocus?.SetWithoutNotify(s.PauseOnFocusLoss);
        Shadows?.SetWithoutNotify((int)s.Shadows);
        RefreshBindings();
    }

    protected override void OnCreate() => Wire();

    // The panel's object was shown (by its Open, or by a menu showing it): fresh values, focus on the first row.
    protected override void OnEnabled()
    {
        _openedThisFrame = true;
        _listening = null;
        Refresh();
        SetNotice(SettingsStore.For(World).Problem ?? string.Empty);
        World.Canvas.Focus(First);
    }

    protected override void OnFrame()
    {
        if (!IsOpen)
        {
            return;
        }

        var input = World.Input;
        if (_listening is { } wait)
        {
            if (!_openedThisFrame && input.AnyPressed(out var key, out var mouse, out var pad))
            {
                if (key == Key.Escape)
                {
                    _listening = null;
                    SetNotice(string.Empty);
                    RefreshBindings();
                }
                else if (wait.Pad && pad is { } button)
                {
                    _listening = null;
                    Change(Current with { Bindings = Current.Bindings.With(wait.Action, InputBinding.Of(button)) });
                    SetNotice($"{ControlBindings.LabelOf(wait.Action)} is on {KeyNames.Of(button)}");
                }
                else if (!wait.Pad && pad is null)
                {
                    _listening = null;
                    var binding = mouse is { } m ? InputBinding.Of(m) : InputBinding.Of(key);
                    Change(Current with { Bindings = Current.Bindings.With(wait.Action, binding) });
                    SetNotice($"{ControlBindings.LabelOf(wait.Action)} is on {(mouse is { } mb ? KeyNames.Of(mb) : KeyNames.Of(key))}");
                }
            }
        }

        _openedThisFrame = false;
    }

    /// <summary>The offered scale nearest to <paramref name="percent"/> (a file may hold a scale between the steps).</summary>
    public static int NearestScale(int percent)
    {
        var best = 0;
        for (var i = 1; i < UiScales.Length; i++)
        {
            if (Math.Abs(UiScales[i] - percent) < Math.Abs(UiScales[best] - percent))
            {
                best = i;
            }
        }

        return best;
    }

    private GameSettings Current => SettingsStore.For(World).Current;

    private void Change(GameSettings settings)
    {
        SettingsStore.For(World).Set(settings);
        Refresh();
    }

    private void Wire()
    {
        WindowMode?.SetOptions(["Windowed", "Borderless fullscreen"], 0);
        FrameCap?.SetOptions(["No cap", "30 fps", "60 fps", "120 fps", "144 fps", "240 fps"], 0);
        MouseLook?.SetOptions(["Captured cursor", "Hold right button"], 0);
        UiScale?.SetOptions(["100 %", "125 %", "150 %", "175 %", "200 %"], 0);
        Shadows?.SetOptions(["Off", "Low", "High"], 1);
        WindowMode?.ValueChanged.AddListener(i => Change(Current with { WindowMode = (Platform.Core.WindowMode)i }));
        Resolution?.ValueChanged.AddListener(i =>
        {
            if (i >= 0 && i < _sizes.Count)
            {
                Change(Current with { WindowWidth = _sizes[i].Width, WindowHeight = _sizes[i].Height });
            }
        });
        VSync?.ValueChanged.AddListener(on => Change(Current with { VSync = on }));
        FrameCap?.ValueChanged.AddListener(i => Change(Current with { FrameCap = GameSettings.FrameCaps[Math.Clamp(i, 0, GameSettings.FrameCaps.Length - 1)] }));
        Master?.ValueChanged.AddListener(v => Change(Current with { MasterVolume = (int)MathF.Round(v * 100f) }));
        Music?.ValueChanged.AddListener(v => Change(Current with { MusicVolume = (int)MathF.Round(v * 100f) }));
        Effects?.ValueChanged.AddListener(v => Change(Current with { EffectsVolume = (int)MathF.Round(v * 100f) }));
        Sensitivity?.ValueChanged.AddListener(v => Change(Current with { MouseSensitivity = 10 + (int)MathF.Round(v * 390f) }));
        Invert?.ValueChanged.AddListener(on => Change(Current with { InvertLook = on }));
        MouseLook?.ValueChanged.AddListener(i => Change(Current with { HoldToLook = i == 1 }));
        UiScale?.ValueChanged.AddListener(i => Change(Current with { UiScale = UiScales[Math.Clamp(i, 0, UiScales.Length - 1)] }));
        PauseOnFocus?.ValueChanged.AddListener(on => Change(Current with { PauseOnFocusLoss = on }));
        Shadows?.ValueChanged.AddListener(i => Change(Current with { Shadows = (ShadowQuality)i }));
    }

    private void FillSizes(GameSettings s)
    {
        if (Resolution is null)
        {
            return;
        }

        _sizes.Clear();
        if (World.Window is { } window && window.Resolutions.Count > 0)
        {
            _sizes.AddRange(window.Resolutions);
        }
        else
        {
            _sizes.AddRange(StandardSizes);
        }

        var current = s.WindowWidth > 0 && s.WindowHeight > 0 ? new Resolution(s.WindowWidth, s.WindowHeight) : World.Window?.WindowedSize ?? StandardSizes[0];
        if (!_sizes.Contains(current))
        {
            _sizes.Add(current);
            _sizes.Sort((a, b) => (a.Width * a.Height).CompareTo(b.Width * b.Height));
        }

        var names = new List<string>(_sizes.Count);
        foreach (var r in _sizes)
        {
            names.Add(r.ToString());
        }

        Resolution.SetOptions(names, _sizes.IndexOf(current));
    }

    private void RefreshBindings()
    {
        var b = Current.Bindings;
        foreach (var row in Bindings)
        {
            var listeningKey = _listening is { Pad: false } l && l.Action == row.Action;
            var listeningPad = _listening is { Pad: true } p && p.Action == row.Action;
            row.Keyboard.Caption = listeningKey ? "press…" : Describe(b.KeyboardOf(row.Action));
            row.Gamepad.Caption = listeningPad ? "press…" : Describe(b.GamepadOf(row.Action));
            var conflicts = b.ConflictsOf(row.Action);
            row.Conflict.Text = conflicts.Count == 0 ? string.Empty : "also " + ConflictNames(conflicts);
        }
    }

    private static string Describe(InputBinding b) => ControlBindings.Describe(b);

    private static string ConflictNames(IReadOnlyList<InputAction> conflicts)
    {
        var names = new string[conflicts.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = ControlBindings.LabelOf(conflicts[i]);
        }

        return string.Join(", ", names);
    }

    private static void SetSlider(Slider? slider, Label? value, float v, string text)
    {
        if (slider is not null)
        {
            slider.SetWithoutNotify(v);
        }

        if (value is not null)
        {
            value.Text = text;
        }
    }

    private void SetNotice(string text)
    {
        if (Notice is not null)
        {
            Notice.Text = text;
        }
    }
}
