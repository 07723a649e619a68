/*
 * Gives scene tests a simulated game they can drive like a player, at a fixed 60 steps a second on
 * a 1920 by 1080 screen. Load, Tap and Click act first and then call Run, so their effects have
 * had time to land when they return. Dispose it when done, since it closes the stores and removes
 * the temporary folder.
 */
using FortuneIsland.App;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Scenes;

/// <summary>The game's content in a world with scripted input and, when asked, stores in a temporary folder.</summary>
internal sealed class SceneWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// True when the folder's name was made up here. A folder passed in belongs to the caller and
    /// outlives this object, so a later world can open the same saves.
    /// </summary>
    private readonly bool _ownsFolder;

    public SceneWorld(bool stores = true, string? folder = null)
    {
        World = Simulator.CreateWorld(1);
        World.Input.Device = Input;
        World.Screen.Resize(1920, 1080);
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "fi-scenes-" + Guid.NewGuid().ToString("N"));
        _ownsFolder = folder is null;
        if (stores)
        {
            OpenStores();
        }
    }

    public World World { get; }

    public ScriptedInput Input { get; } = new();

    public string Folder { get; }

    public HeadlessApplication App => (HeadlessApplication)World.Application;

    public void OpenStores() => World.OpenStores(new UserDirectories(Folder, Path.Combine(Folder, "config"), Path.Combine(Folder, "logs")), writeBehind: false);

    public void Load(string scene, float settle = 0.1f)
    {
        World.Scenes.Load(scene);
        Run(settle);
    }

    public void Run(float seconds)
    {
        // Rounds to whole steps, so a float error cannot lose one: 0.1 seconds gives 6. Less than
        // half a step runs nothing.
        for (var i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            World.Step(Dt);
        }
    }

    public void Tap(Key key, float after = 0.1f)
    {
        Input.Tap(key);
        Run(after);
    }

    public void Tap(GamepadButton button, float after = 0.1f)
    {
        Input.Tap(button);
        Run(after);
    }

    /// <summary>The one shown button with this caption that takes input now.</summary>
    public Button Button(string caption) =>
        World.FindAll<Button>().Single(b => b.Caption == caption && b.IsShown && World.Canvas.TakesInput(b));

    /// <summary>
    /// Looser than Button: a shown button counts even when a window above keeps input from it, and
    /// duplicates do not throw.
    /// </summary>
    public bool Shown(string caption) => World.FindAll<Button>().Any(b => b.Caption == caption && b.IsShown);

    public void Click(string caption, float after = 0.1f)
    {
        Button(caption).Click();
        Run(after);
    }

    public void Dispose()
    {
        // The stores close before the folder goes, so that none of their files is still in use
        // when it is deleted.
        World.CloseStores();
        if (_ownsFolder && Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
