using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Storage;

/// <summary>
/// Whole numbers by key, with a default for absent keys, kept in one small file in the
/// user's config folder. Changes stay in memory until <see cref="Flush"/> (and
/// <see cref="Dispose"/>, on quit) writes the file, the same safe way as the saves.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "preferences.json";

    private readonly SaveStore _store;
    private readonly string _file;

    public PreferenceStore(string directory, Log log, IStorageFileSystem? fileSystem = null, SaveStoreOptions? options = null, string fileName = FileName)
    {
        _file = fileName;
        // Preferences are small and written on request only, so they are written within the call.
        _store = new SaveStore(directory, log, fileSystem, (options ?? new SaveStoreOptions()) with { WriteBehind = false }, deferWrites: true);
    }

    public string Directory => _store.Directory;

    public StoreProblem? LastProblem => _store.LastProblem;

    public event Action<StoreProblem>? ProblemReported
    {
        add => _store.ProblemReported += value;
        remove => _store.ProblemReported -= value;
    }

    public int GetInt(string key, int defaultValue = 0) => _store.Load(key, defaultValue, _file);

    public void SetInt(string key, int value) => _store.Save(key, value, _file);

    public bool HasKey(string key) => _store.KeyExists(key, _file);

    public void DeleteKey(string key) => _store.DeleteKey(key, _file);

    /// <summary>The file's name in the config folder.</summary>
    public string File => _file;

    /// <summary>Moves the file aside (it cannot be used), reported, and starts it over empty; the name it went to, or null.</summary>
    public string? SetAside(string reason) => _store.SetAsideFile(_file, reason);

    /// <summary>Writes the changes made since the last flush and returns when they are on disk.</summary>
    public void Flush() => _store.Flush();

    public void Dispose() => _store.Dispose();
}
