using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Storage;

namespace FortuneIsland.Platform.Tests.Storage;

/// <summary>A plain record like the game's saved vehicles.</summary>
public sealed record VehicleRecord(string Name, Vector3 Position, Quaternion Rotation, float Health);

/// <summary>Set-up shared by the store tests.</summary>
internal static class StoreTesting
{
    public const string Folder = "/saves";
    public const string Main = "gameSave.es3";

    public static readonly SaveStoreOptions Inline = new() { WriteBehind = false, Time = new FixedTime() };

    public static Log NewLog() => new World().Log;

    public static SaveStore Open(IStorageFileSystem disk, Log? log = null) => new(Folder, log ?? NewLog(), disk, Inline);

    public static string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>Everything a store holds in the files it knows, by file.</summary>
    public static Dictionary<string, Dictionary<string, SaveValue>> Contents(SaveStore store, IEnumerable<string> files) =>
        files.ToDictionary(f => f, f => store.Entries(f).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal), StringComparer.Ordinal);

    public static bool Same(Dictionary<string, SaveValue> a, Dictionary<string, SaveValue> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v.Equals(p.Value));

    public static IEnumerable<string> ErrorLines(Log log) => log.Lines(LogLevel.Error);

    /// <summary>The bytes a reader goes by for a file: the file, or its previous version when the file is missing.</summary>
    public static byte[]? Resolved(SimulatedDisk disk, string name)
    {
        var files = disk.Files();
        return files.TryGetValue(PathOf(name), out var main) ? main
            : files.TryGetValue(PathOf(name) + SaveFileName.BackupSuffix, out var backup) ? backup : null;
    }

    /// <summary>A clock stopped at one moment, so set-aside names are known.</summary>
    public sealed class FixedTime : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2030, 5, 17, 8, 30, 0, TimeSpan.Zero);
    }
}
