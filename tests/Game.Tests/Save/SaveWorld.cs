/*
 * Provides the shared setup for save tests: a small world with player, bank, clock and save
 * manager on a real store, and a disk that notes which save keys have reached the main file.
 * SaveWorld hands its KeyOrderDisk to the store, so each replacement of gameSave.es3 passes
 * through Move, which reads the file back and updates Written. Writes are not deferred, so a test
 * can look at the file, the log and Written as soon as a manager call returns.
 */
using System.Numerics;
using System.Text;
using FortuneIsland.Game.Clock;
using FortuneIsland.Game.Money;
using FortuneIsland.Game.Save;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Storage;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Save;

/// <summary>The disk, noting which keys each replacement of the main file added, in order.</summary>
internal sealed class KeyOrderDisk : IStorageFileSystem
{
    /// <summary>
    /// Also settles the order of Written when several keys first appear in the same replacement:
    /// they are added in the order of this list.
    /// </summary>
    private static readonly string[] Known =
        ["totalMoney", "cashOnHand", "playerBalance", "timeElapsed", "currentDay", "playerPosition", "purchasedHouses", "completedBounties", "isWellPurchased", "wellCount", "wellIncome", "vehiclesData"];

    /// <summary>
    /// Holds each key once, from its first appearance. It only grows, so a key stays listed after
    /// the save file is deleted.
    /// </summary>
    public List<string> Written { get; } = [];

    public bool FileExists(string path) => DiskFileSystem.Instance.FileExists(path);

    public bool DirectoryExists(string path) => DiskFileSystem.Instance.DirectoryExists(path);

    public void CreateDirectory(string path) => DiskFileSystem.Instance.CreateDirectory(path);

    public IReadOnlyList<string> ListFiles(string directory) => DiskFileSystem.Instance.ListFiles(directory);

    public byte[] ReadAllBytes(string path) => DiskFileSystem.Instance.ReadAllBytes(path);

    public IStorageFile Create(string path) => DiskFileSystem.Instance.Create(path);

    public void Move(string source, string destination, bool overwrite)
    {
        DiskFileSystem.Instance.Move(source, destination, overwrite);
        // Moves to other names, such as a backup with a further extension, are passed through
        // without being read.
        if (destination.EndsWith("gameSave.es3", StringComparison.Ordinal))
        {
            var text = Encoding.UTF8.GetString(DiskFileSystem.Instance.ReadAllBytes(destination));
            foreach (var key in Known)
            {
                // The quotes are part of the search, so a key is not found merely because its name
                // occurs inside a longer word.
                if (!Written.Contains(key) && text.Contains($"\"{key}\"", StringComparison.Ordinal))
                {
                    Written.Add(key);
                }
            }
        }
    }

    public void Delete(string path) => DiskFileSystem.Instance.Delete(path);

    public void FlushDirectory(string path) => DiskFileSystem.Instance.FlushDirectory(path);
}

/// <summary>A player, the bank, the clock and the save manager on a real store in a temporary folder.</summary>
internal sealed class SaveWorld : IDisposable
{
    /// <summary>
    /// True even for a folder passed in by the caller, unless keepFolder is set. A restart test
    /// sets it on the first world and lets the second one clean up.
    /// </summary>
    private readonly bool _ownsFolder;

    public SaveWorld(string? folder = null, bool started = true, Action<World>? before = null, bool keepFolder = false)
    {
        _ownsFolder = !keepFolder;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "fi-save-" + Guid.NewGuid().ToString("N"));
        World = new World();
        World.MakeCurrent();
        World.OpenStores(new UserDirectories(Folder, Path.Combine(Folder, "config"), Path.Combine(Folder, "logs")), Disk, writeBehind: false);
        // Runs with the store open but before the objects below exist, so whatever it creates
        // comes earlier in the scene and is present when the manager starts.
        before?.Invoke(World);
        World.CreateObject("UI").Add(new UIManager { moneyText = World.CreateObject("Money").Add(new Label()) });
        Bank = World.CreateObject("Bank").Add<BankAccount>();
        Player = World.CreateObject("Player");
        Player.Tag = "Player";
        Stats = Player.Add(new PlayerStats { bankAccount = Bank });
        Cycle = World.CreateObject("Cycle").Add(new DayNightCycleWithFogAndClock());
        Manager = World.CreateObject("Saves").Add(new SaveLoadManager { playerStats = Stats, bankAccount = Bank, dayNightCycle = Cycle, playerTransform = Player.Transform });
        // With started false the caller makes the first step, and so decides when the components
        // start and the save is loaded.
        if (started)
        {
            World.Step(0.02f);
        }
    }

    /// <summary>
    /// Initialised before the constructor body runs, which is what lets the constructor pass it to
    /// OpenStores.
    /// </summary>
    public KeyOrderDisk Disk { get; } = new();

    public string Folder { get; }

    public World World { get; }

    public BankAccount Bank { get; }

    public SceneObject Player { get; }

    public PlayerStats Stats { get; }

    public DayNightCycleWithFogAndClock Cycle { get; }

    public SaveLoadManager Manager { get; }

    public SaveStore Store => World.Saves!;

    /// <summary>
    /// The number of log entries so far; passing it to TestLog.Since later gives the lines written
    /// after this point.
    /// </summary>
    public int Mark => World.Log.Entries.Count;

    /// <summary>
    /// A null health leaves the HealthComponent off altogether, which is not the same as a health
    /// of 0, the state of a wreck.
    /// </summary>
    public SceneObject Vehicle(string name, Vector3 position, float? health)
    {
        var v = World.CreateObject(name, position, Quaternion.Identity);
        v.Tag = "Vehicle";
        if (health is float h)
        {
            v.Add(new FortuneIsland.Game.Hazards.HealthComponent { Health = h });
        }

        return v;
    }

    public void Dispose()
    {
        World.CloseStores();
        // The folder may not exist if nothing was ever saved, and deleting a missing one would
        // throw.
        if (_ownsFolder && Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
