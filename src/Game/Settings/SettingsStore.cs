/*
 * Settings travel two ways through one store per world, which For looks up in a shared table. Open
 * reads the file into Current and pushes it onto the world; Set goes on from there, holding new
 * values to their ranges, writing them, applying them and then raising Changed. WindowChanged runs
 * the other way, taking mode and size from the window into Current without applying anything. The
 * _window field links the two directions by remembering what the window last had. Open belongs
 * before other code keeps a store from For, because it replaces that store, and Dispose must run
 * at the end to save a pending window size.
 */
using System.Runtime.CompilerServices;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.Storage;

namespace FortuneIsland.Game.Settings;

/// <summary>
/// The player's settings for one world: read from the settings file in the config folder
/// when opened, applied to the world (sound, mouse, UI, shadows, window) at once on every
/// change, and written back. A file that cannot be used (damaged, from a newer version of the
/// game, or holding values out of range) is reported, moved aside and replaced by the defaults.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.json";
    /// <summary>
    /// Written with every save and compared on reading: a file with a higher number is set aside,
    /// while a lower or missing one (read as 0) is accepted.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// The table holds its worlds weakly, and a store's own reference to its world does not keep
    /// that world alive through it. Dropping out of the table does not dispose a store, so whoever
    /// opened it must do that.
    /// </summary>
    private static readonly ConditionalWeakTable<World, SettingsStore> Stores = [];

    private readonly World _world;
    /// <summary>
    /// Null for a store that For made: everything still applies to the world, but Write does
    /// nothing.
    /// </summary>
    private readonly PreferenceStore? _file;
    /// <summary>
    /// True while Apply is setting the window, so that a WindowChanged call caused by those setters
    /// returns at once instead of reading a half-applied window back into Current.
    /// </summary>
    private bool _applying;
    /// <summary>
    /// A new window size is in Current but not yet in the file; the next Write, or Dispose, saves
    /// it.
    /// </summary>
    private bool _unsaved;
    /// <summary>
    /// What the window was last given or last reported. It is null in a store with a file until the
    /// first Apply, which therefore sets everything.
    /// </summary>
    private (WindowMode Mode, Resolution Size, bool VSync, int Cap)? _window;

    /// <summary>
    /// Only fills in the values and does not touch the world; Open calls Apply afterwards, For does
    /// not.
    /// </summary>
    private SettingsStore(World world, PreferenceStore? file)
    {
        _world = world;
        _file = file;
        string? problem = null;
        Current = file is null ? new GameSettings() : Read(world.Log, file, ref problem);
        Problem = problem;

        // Without a file (tools, tests) the window stays as it was opened.
        if (file is null && world.Window is { } window)
        {
            var size = window.WindowedSize;
            Current = Current with { WindowMode = window.Mode, WindowWidth = size.Width, WindowHeight = size.Height, VSync = window.VSync, FrameCap = window.FrameCap };
            // The same values as in Current, so an Apply that changes only sound or mouse finds no
            // difference and leaves the window alone.
            _window = (Current.WindowMode, size, Current.VSync, Current.FrameCap);
        }
    }

    /// <summary>
    /// Replaced as a whole on each change, so a caller builds its new settings from this with a
    /// with expression and hands them to Set.
    /// </summary>
    public GameSettings Current { get; private set; }

    /// <summary>Why the file was set aside at opening, for the settings menu to tell the player; null when it was fine.</summary>
    public string? Problem { get; private set; }

    /// <summary>Called after every change, with the new settings.</summary>
    public event Action<GameSettings>? Changed;

    /// <summary>Opens the settings file in <paramref name="directory"/> for the world and applies it.</summary>
    public static SettingsStore Open(World world, string directory, IStorageFileSystem? fileSystem = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var store = new SettingsStore(world, new PreferenceStore(directory, world.Log, fileSystem, fileName: FileName));
        // Registered before Apply, so code that runs during it and asks For already gets this
        // store.
        Stores.AddOrUpdate(world, store);
        store.Apply();
        return store;
    }

    /// <summary>The world's settings; a world opened without a settings file has the defaults, kept in memory only.</summary>
    public static SettingsStore For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The first call makes the store and later calls return the same one, until Open puts
        // another in its place.
        return Stores.GetValue(world, w => new SettingsStore(w, null));
    }

    /// <summary>Takes new settings: applies them at once and writes the file.</summary>
    public void Set(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // Out-of-range numbers are clamped, not refused: a volume of 130 becomes 100. Listeners
        // get the clamped settings, which can differ from the argument.
        Current = Checked(settings);
        Write();
        Apply();
        Changed?.Invoke(Current);
    }

    /// <summary>Puts the settings on the world: sound buses, mouse, bindings, UI scale, shadows and the window when there is one.</summary>
    public void Apply()
    {
        var s = Current;
        var w = _world;
        w.Audio.MasterVolume = s.MasterVolume / 100f;
        w.Audio.MusicVolume = s.MusicVolume / 100f;
        w.Audio.EffectsVolume = s.EffectsVolume / 100f;
        // The setting is a percentage of the standard sensitivity: 150 gives one and a half times
        // the standard.
        w.Input.MouseSensitivity = GameSettings.StandardSensitivity * s.MouseSensitivity / 100f;
        w.Input.InvertLook = s.InvertLook;
        w.Canvas.UiScale = s.UiScale / 100f;
        w.Rendering.Shadows = s.Shadows;
        foreach (var action in ControlBindings.Rebindable)
        {
            var key = s.Bindings.KeyboardOf(action);
            var pad = s.Bindings.GamepadOf(action);
            // A binding equal to the default is reset rather than bound, so the input keeps its
            // own standard binding for that action. Keyboard and gamepad are decided separately.
            if (ControlBindings.Defaults.KeyboardOf(action) == key)
            {
                w.Input.ResetKeyboard(action);
            }
            else
            {
                w.Input.BindKeyboard(action, key.Key, key.Mouse);
            }

            if (ControlBindings.Defaults.GamepadOf(action) == pad)
            {
                w.Input.ResetGamepad(action);
            }
            else
            {
                w.Input.BindGamepad(action, pad.Pad);
            }
        }

        // The window is only touched where its settings changed, so moving a slider never resizes it.
        var wanted = (s.WindowMode, new Resolution(s.WindowWidth, s.WindowHeight), s.VSync, s.FrameCap);
        // A null _window also counts as different. Otherwise one differing value is enough to
        // enter, and the checks inside pick out which setters run.
        if (w.Window is { } window && _window != wanted)
        {
            _applying = true;
            try
            {
                var was = _window;
                if (was is null || was.Value.VSync != s.VSync)
                {
                    window.VSync = s.VSync;
                }

                if (was is null || was.Value.Cap != s.FrameCap)
                {
                    window.FrameCap = s.FrameCap;
                }

                // A width or height of 0 means no size was chosen, so the window keeps the one it
                // has.
                if ((was is null || was.Value.Size != wanted.Item2) && s.WindowWidth > 0 && s.WindowHeight > 0)
                {
                    window.WindowedSize = wanted.Item2;
                }

                // Set whenever anything about the window changed, even if the mode did not, and
                // after the size.
                window.Mode = s.WindowMode;
                // Recorded last: if a setter throws, the old value stays and the next Apply tries
                // again.
                _window = wanted;
            }
            finally
            {
                _applying = false;
            }
        }
    }

    /// <summary>The window changed by itself (F11, a dragged edge): its mode and size are remembered.</summary>
    public void WindowChanged()
    {
        if (_applying || _world.Window is not { } window)
        {
            return;
        }

        var size = window.WindowedSize;
        var now = Current with { WindowMode = window.Mode, WindowWidth = size.Width, WindowHeight = size.Height };
        // Records what the window already has, so a later Apply with these values does not set it
        // again.
        _window = (now.WindowMode, size, now.VSync, now.FrameCap);
        if (now != Current)
        {
            // A window being dragged changes size every frame: a new mode is written at once,
            // a new size when the game closes.
            var modeChanged = now.WindowMode != Current.WindowMode;
            // Replaced only after modeChanged was worked out, since that compares against the old
            // mode.
            Current = Checked(now);
            if (modeChanged)
            {
                Write();
            }
            else
            {
                _unsaved = true;
            }

            Changed?.Invoke(Current);
        }
    }

    public void Dispose()
    {
        // The pending size has to be written before the file is disposed.
        if (_unsaved)
        {
            Write();
        }

        _file?.Dispose();
    }

    // The file's keys.
    private const string VersionKey = "settings.version";

    /// <summary>
    /// Limits are inclusive. Whatever Write stores must fit them, or the next opening sets the
    /// whole file aside; a new window mode or shadow quality therefore needs its maximum raised
    /// here.
    /// </summary>
    private static readonly (string Key, int Min, int Max)[] Ranges =
    [
        ("window.mode", 0, 1), ("window.width", 0, 16384), ("window.height", 0, 16384), ("window.vsync", 0, 1),
        ("window.frameCap", 0, 1000), ("audio.master", 0, 100), ("audio.music", 0, 100), ("audio.effects", 0, 100),
        ("mouse.sensitivity", 10, 400), ("mouse.invert", 0, 1), ("mouse.holdToLook", 0, 1), ("ui.scale", 100, 200),
        ("game.pauseOnFocusLoss", 0, 1), ("graphics.shadows", 0, 2),
    ];

    private static GameSettings Read(Log log, PreferenceStore file, ref string? problem)
    {
        var damaged = file.LastProblem;
        var settings = ReadValues(log, file, ref problem);
        // Passes on a problem the file reported while its values were being read. A reason from
        // ReadValues comes first, because it says what was wrong with the content.
        if (problem is null && file.LastProblem is { } p && p != damaged)
        {
            problem = p.Message;
        }

        return settings;
    }

    private static GameSettings ReadValues(Log log, PreferenceStore file, ref string? problem)
    {
        var version = file.GetInt(VersionKey, 0);
        if (version > Version)
        {
            problem = SetAside(log, file, $"it was written by a newer version of the game (settings version {version})");
            return new GameSettings();
        }

        foreach (var (key, min, max) in Ranges)
        {
            // The minimum stands in for a missing key, so absence passes the check; the real
            // default is supplied further down.
            var v = file.GetInt(key, min);
            if (v < min || v > max)
            {
                // One bad value gives up the whole file: the good values beside it are not kept.
                problem = SetAside(log, file, $"'{key}' is {v}, outside {min} to {max}");
                return new GameSettings();
            }
        }

        var d = new GameSettings();
        var bindings = ControlBindings.Defaults;
        foreach (var action in ControlBindings.Rebindable)
        {
            var key = file.GetInt("bind." + action + ".key", -1);
            var mouse = file.GetInt("bind." + action + ".mouse", -1);
            // Missing reads as -2, because -1 is what Write stores for an action without a gamepad
            // button. So -2 keeps the default button and -1 leaves the action with none.
            var pad = file.GetInt("bind." + action + ".pad", -2);
            if (key >= InputState.KeyCountPublic || mouse >= 3 || pad >= Enum.GetValues<GamepadButton>().Length || key < -1 || mouse < -1 || pad < -2)
            {
                problem = SetAside(log, file, $"the binding of {action} is not a known key or button");
                return new GameSettings();
            }

            // With neither a key nor a mouse button stored, the default binding stays.
            if (key >= 0 || mouse >= 0)
            {
                bindings = bindings.With(action, new InputBinding(key >= 0 ? (Key)key : Key.None, mouse >= 0 ? (MouseButton)mouse : null));
            }

            if (pad >= -1)
            {
                bindings = bindings with { Gamepad = bindings.Gamepad.SetItem(action, pad >= 0 ? InputBinding.Of((GamepadButton)pad) : default) };
            }
        }

        // Missing keys fall back to a new player's settings. Invert, hold to look and pause on
        // focus loss have their fallbacks written here as numbers, so a changed default in
        // GameSettings must be changed here too.
        return new GameSettings
        {
            WindowMode = (WindowMode)file.GetInt("window.mode", (int)d.WindowMode),
            WindowWidth = file.GetInt("window.width", d.WindowWidth),
            WindowHeight = file.GetInt("window.height", d.WindowHeight),
            VSync = file.GetInt("window.vsync", d.VSync ? 1 : 0) == 1,
            FrameCap = file.GetInt("window.frameCap", d.FrameCap),
            MasterVolume = file.GetInt("audio.master", d.MasterVolume),
            MusicVolume = file.GetInt("audio.music", d.MusicVolume),
            EffectsVolume = file.GetInt("audio.effects", d.EffectsVolume),
            MouseSensitivity = file.GetInt("mouse.sensitivity", d.MouseSensitivity),
            InvertLook = file.GetInt("mouse.invert", 0) == 1,
            HoldToLook = file.GetInt("mouse.holdToLook", 0) == 1,
            UiScale = file.GetInt("ui.scale", d.UiScale),
            PauseOnFocusLoss = file.GetInt("game.pauseOnFocusLoss", 1) == 1,
            Shadows = (ShadowQuality)file.GetInt("graphics.shadows", (int)d.Shadows),
            Bindings = bindings,
        };
    }

    /// <summary>
    /// Logs the full path for the maintainer and returns a shorter text, with only the file name,
    /// for the player. A null from the file's SetAside means no copy was kept, and both texts then
    /// leave that out.
    /// </summary>
    private static string SetAside(Log log, PreferenceStore file, string reason)
    {
        var aside = file.SetAside(reason);
        var line = aside is null
            ? $"Settings: {file.File} cannot be used ({reason}); the defaults are used this time"
            : $"Settings: {file.File} cannot be used ({reason}); it was kept as '{aside}' and the defaults are used";
        log.Warning(line);
        return aside is null
            ? $"Your settings file could not be used ({reason}): the defaults are used."
            : $"Your settings file could not be used ({reason}): it was kept as {Path.GetFileName(aside)} and the defaults are used.";
    }

    private void Write()
    {
        if (_file is null)
        {
            return;
        }

        // Every setting is written below, including a size that was waiting.
        _unsaved = false;
        var s = Current;
        _file.SetInt(VersionKey, Version);
        _file.SetInt("window.mode", (int)s.WindowMode);
        _file.SetInt("window.width", s.WindowWidth);
        _file.SetInt("window.height", s.WindowHeight);
        _file.SetInt("window.vsync", s.VSync ? 1 : 0);
        _file.SetInt("window.frameCap", s.FrameCap);
        _file.SetInt("audio.master", s.MasterVolume);
        _file.SetInt("audio.music", s.MusicVolume);
        _file.SetInt("audio.effects", s.EffectsVolume);
        _file.SetInt("mouse.sensitivity", s.MouseSensitivity);
        _file.SetInt("mouse.invert", s.InvertLook ? 1 : 0);
        _file.SetInt("mouse.holdToLook", s.HoldToLook ? 1 : 0);
        _file.SetInt("ui.scale", s.UiScale);
        _file.SetInt("game.pauseOnFocusLoss", s.PauseOnFocusLoss ? 1 : 0);
        _file.SetInt("graphics.shadows", (int)s.Shadows);
        foreach (var action in ControlBindings.Rebindable)
        {
            var key = s.Bindings.KeyboardOf(action);
            _file.SetInt("bind." + action + ".key", (int)key.Key);
            _file.SetInt("bind." + action + ".mouse", key.Mouse is { } m ? (int)m : -1);
            // Stored as -1 rather than left out, so that reading can tell a cleared button from a
            // missing key.
            _file.SetInt("bind." + action + ".pad", s.Bindings.GamepadOf(action).Pad is { } p ? (int)p : -1);
        }

        _file.Flush();
    }

    // Settings made in code are held to the same ranges the file is.
    private static GameSettings Checked(GameSettings s) => s with
    {
        WindowWidth = s.WindowWidth <= 0 ? 0 : Math.Clamp(s.WindowWidth, 320, 16384),
        WindowHeight = s.WindowHeight <= 0 ? 0 : Math.Clamp(s.WindowHeight, 240, 16384),
        FrameCap = Math.Clamp(s.FrameCap, 0, 1000),
        MasterVolume = Math.Clamp(s.MasterVolume, 0, 100),
        MusicVolume = Math.Clamp(s.MusicVolume, 0, 100),
        EffectsVolume = Math.Clamp(s.EffectsVolume, 0, 100),
        MouseSensitivity = Math.Clamp(s.MouseSensitivity, 10, 400),
        UiScale = Math.Clamp(s.UiScale, 100, 200),
    };
}
