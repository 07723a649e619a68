/*
 * Checks how settings are saved, validated and applied to the audio, input, canvas, rendering and
 * window of a world. Tests that need a file open a SettingsStore on a temporary folder, change it
 * through Set, then open another store on that folder to see what was kept. Bad files are planted
 * with a small writer before the store opens, and a fake window records what the store does to it.
 * Tests without a file get their store from SettingsStore.For.
 */
using FortuneIsland.Game.Settings;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.Storage;

namespace FortuneIsland.Game.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// A random name for each test case, so that a bad file planted by one case is not met by
    /// another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fi-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsStoreTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// The path the store itself will read, so a test can plant a file there before calling Open.
    /// </summary>
    private string SettingsFile => Path.Combine(_folder, SettingsStore.FileName);

    [Fact]
    public void Settings_survive_a_restart_and_are_applied_to_the_new_world()
    {
        var chosen = new GameSettings
        {
            WindowMode = WindowMode.BorderlessFullscreen,
            WindowWidth = 1600,
            WindowHeight = 900,
            VSync = false,
            FrameCap = 144,
            MasterVolume = 80,
            MusicVolume = 25,
            EffectsVolume = 60,
            MouseSensitivity = 150,
            InvertLook = true,
            HoldToLook = true,
            UiScale = 125,
            PauseOnFocusLoss = false,
            Shadows = ShadowQuality.High,
            Bindings = ControlBindings.Defaults.With(InputAction.Jump, InputBinding.Of(Key.R)).With(InputAction.Interact, InputBinding.Of(GamepadButton.North)),
        };

        using (var first = SettingsStore.Open(new World(), _folder))
        {
            first.Set(chosen);
        }

        var world = new World();
        using var again = SettingsStore.Open(world, _folder);
        // GameSettings compares by value, so this one line covers all the fields chosen above, the
        // bindings included.
        Assert.Equal(chosen, again.Current);
        Assert.Null(again.Problem);
        // Volumes are stored as percentages and applied as factors: 80 becomes 0.8, 25 becomes
        // 0.25.
        Assert.Equal(0.8f, world.Audio.MasterVolume, 3);
        Assert.Equal(0.25f, world.Audio.MusicVolume, 3);
        Assert.Equal(0.6f, world.Audio.EffectsVolume, 3);
        Assert.True(world.Input.InvertLook);
        // Sensitivity is a percentage of the standard one, so 150 gives one and a half times
        // StandardSensitivity.
        Assert.Equal(GameSettings.StandardSensitivity * 1.5f, world.Input.MouseSensitivity, 4);
        Assert.Equal(1.25f, world.Canvas.UiScale, 3);
        Assert.Equal(ShadowQuality.High, world.Rendering.Shadows);
        Assert.Equal(Key.R, world.Input.KeyOf(InputAction.Jump));
        Assert.Equal(GamepadButton.North, world.Input.PadOf(InputAction.Interact));
        // Opening a store also makes it the world's own, so code that asks by world gets this same
        // object and not a second one with other values.
        Assert.Same(again, SettingsStore.For(world));
    }

    /// <summary>
    /// Each row holds a name for the case, an action that makes the file, and a piece of the
    /// expected warning. The file is made by an action because the rows are static, while the
    /// folder belongs to the test instance and is known only once that exists.
    /// </summary>
    public static TheoryData<string, Action<string>, string> BadFiles => new()
    {
        { "not a settings file at all", path => File.WriteAllText(path, "{{{ not json"), "could not be read" },
        { "a newer version", path => Write(path, ("settings.version", 7), ("audio.master", 40)), "newer version of the game (settings version 7)" },
        { "a volume out of range", path => Write(path, ("settings.version", 1), ("audio.master", 900)), "'audio.master' is 900, outside 0 to 100" },
        { "an unknown key code", path => Write(path, ("settings.version", 1), ("bind.Jump.key", 100000)), "the binding of Jump is not a known key or button" },
        { "an unknown shadow quality", path => Write(path, ("settings.version", 1), ("graphics.shadows", 5)), "'graphics.shadows' is 5, outside 0 to 2" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_or_newer_file_is_reported_kept_aside_and_the_defaults_are_used(string what, Action<string> make, string reason)
    {
        // The file must exist before Open, and its bytes are read before Open too, because the
        // store moves it to another name.
        make(SettingsFile);
        var original = File.ReadAllBytes(SettingsFile);

        var world = new World();
        using var store = SettingsStore.Open(world, _folder);

        // One bad value rejects the whole file. The file from the newer version also holds a valid
        // master volume of 40, and that is not taken over either.
        Assert.Equal(new GameSettings(), store.Current);
        Assert.NotNull(store.Problem);
        Assert.Contains(world.Log.Entries, e => e.Level >= LogLevel.Warning && e.Text.Contains(reason, StringComparison.Ordinal));

        // The player's file is still there under another name, byte for byte.
        var kept = Directory.GetFiles(_folder).Where(f => f != SettingsFile && File.ReadAllBytes(f).SequenceEqual(original)).ToList();
        // Exactly one other file may hold the same bytes. The case name is passed as the message,
        // because a bare count would not tell which file failed.
        Assert.True(kept.Count == 1, what);

        // And a change is written to a fresh file that reads back.
        store.Set(store.Current with { MusicVolume = 10 });
        // The first store is still open here, so the change has to be in the file as soon as Set
        // returns, without waiting for the store to close.
        using var again = SettingsStore.Open(new World(), _folder);
        Assert.Equal(10, again.Current.MusicVolume);
        Assert.Null(again.Problem);
    }

    [Fact]
    public void Values_set_in_code_are_held_to_the_ranges_the_file_keeps()
    {
        // No folder is opened for this world; For still gives a store that can be set and read.
        var store = SettingsStore.For(new World());
        // Each value is moved to the nearest end of its range: volume 300 to 100, scale 40 to 100,
        // sensitivity -5 to 10.
        store.Set(new GameSettings { MasterVolume = 300, UiScale = 40, MouseSensitivity = -5 });
        Assert.Equal(100, store.Current.MasterVolume);
        Assert.Equal(100, store.Current.UiScale);
        Assert.Equal(10, store.Current.MouseSensitivity);
    }

    [Fact]
    public void The_music_and_effects_buses_scale_their_own_voices_under_the_master_and_follow_changes_at_once()
    {
        var world = new World();
        var clip = new AudioClip("loop", 8000, new float[8000]);
        var music = world.CreateObject("Radio").Add(new AudioSource { Clip = clip, Loop = true, Bus = SoundBus.Music, Volume = 0.5f });
        // No bus is named here, and the volumes expected below show that such a source counts as
        // an effect.
        var effect = world.CreateObject("Engine").Add(new AudioSource { Clip = clip, Loop = true, Volume = 0.5f });
        music.Play();
        effect.Play();
        // Both sources are already playing, so the new volumes have to reach running voices and
        // not only those started later.
        SettingsStore.For(world).Set(new GameSettings { MasterVolume = 50, MusicVolume = 20, EffectsVolume = 100 });
        // Source, master and bus volumes multiply: 0.5 × 0.5 × 0.2 = 0.05 for the music. The
        // effect, with its bus at 100, keeps 0.5 × 0.5 = 0.25.
        Assert.Equal(0.5f * 0.5f * 0.2f, world.Audio.MixedVolumeOf(music.Voice), 4);
        Assert.Equal(0.5f * 0.5f, world.Audio.MixedVolumeOf(effect.Voice), 4);
        SettingsStore.For(world).Set(new GameSettings { MasterVolume = 0 });
        Assert.Equal(0f, world.Audio.MixedVolumeOf(effect.Voice));
    }

    [Fact]
    public void The_window_is_set_from_the_settings_and_its_mode_and_size_changed_by_hand_are_remembered()
    {
        var window = new FakeWindow();
        var world = new World { Window = window };
        using (var first = SettingsStore.Open(world, _folder))
        {
            first.Set(first.Current with { WindowWidth = 1600, WindowHeight = 900, VSync = false, FrameCap = 60 });
            Assert.Equal(new Resolution(1600, 900), window.WindowedSize);
            Assert.False(window.VSync);
            Assert.Equal(60, window.FrameCap);

            // Moving a slider does not touch the window.
            window.Sets = 0;
            // The count of size changes was just cleared, so any write of the window size caused
            // by this unrelated setting would show.
            first.Set(first.Current with { MusicVolume = 5 });
            Assert.Equal(0, window.Sets);

            // F11, then the window's edge dragged.
            window.Mode = WindowMode.BorderlessFullscreen;
            // The fake window raises no event when its mode changes, so the test tells the store
            // itself. The store then reads mode and size back from the window into its settings.
            first.WindowChanged();
            window.Mode = WindowMode.Windowed;
            window.WindowedSize = new Resolution(1500, 800);
            first.WindowChanged();
            Assert.Equal(1500, first.Current.WindowWidth);
        }

        // This world gets no window from the test, so the values checked here come from the saved
        // settings.
        using var again = SettingsStore.Open(new World(), _folder);
        Assert.Equal(WindowMode.Windowed, again.Current.WindowMode);
        Assert.Equal((1500, 800), (again.Current.WindowWidth, again.Current.WindowHeight));
        Assert.Equal(5, again.Current.MusicVolume);
    }

    /// <summary>
    /// Keeps whatever is written to it, so a test can read back what the store asked for. Sets
    /// counts writes to WindowedSize alone; changes to the mode, VSync or frame cap are not
    /// counted.
    /// </summary>
    private sealed class FakeWindow : IWindowHost
    {
        private Resolution _size = new(1280, 720);

        public event Action? Changed;

        public int Sets { get; set; }

        public WindowMode Mode { get; set; }

        public Resolution WindowedSize
        {
            get => _size;
            set
            {
                _size = value;
                Sets++;
                // Raised after the new size is stored, so a listener that reads WindowedSize sees
                // the new value.
                Changed?.Invoke();
            }
        }

        public bool VSync { get; set; } = true;

        public int FrameCap { get; set; }

        public bool CursorCaptured { get; set; }

        public bool IsFocused => true;

        public IReadOnlyList<Resolution> Resolutions => [new(1280, 720), new(1920, 1080)];
    }

    /// <summary>
    /// Writes the values through PreferenceStore, so the file has the form the settings store
    /// expects and only the values are wrong. The path must include a folder, as the store takes
    /// folder and file name apart.
    /// </summary>
    private static void Write(string path, params (string Key, int Value)[] values)
    {
        using var store = new PreferenceStore(Path.GetDirectoryName(path)!, new World().Log, fileName: Path.GetFileName(path));
        foreach (var (key, value) in values)
        {
            store.SetInt(key, value);
        }

        store.Flush();
    }
}
