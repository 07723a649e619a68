using FortuneIsland.Platform.Storage;

namespace FortuneIsland.Platform.Core;

// The world's save and preference stores.
public sealed partial class World
{
    /// <summary>The save store, once <see cref="OpenStores"/> has run.</summary>
    public SaveStore? Saves { get; private set; }

    /// <summary>The preference store, once <see cref="OpenStores"/> has run.</summary>
    public PreferenceStore? Preferences { get; private set; }

    /// <summary>
    /// Opens the stores: saves in the data folder, preferences in the config folder. Problems
    /// the save writer meets on its thread reach the log at the start of the next frame.
    /// </summary>
    public void OpenStores(UserDirectories directories, IStorageFileSystem? fileSystem = null, bool writeBehind = true)
    {
        ArgumentNullException.ThrowIfNull(directories);
        CloseStores();
        var options = new SaveStoreOptions { WriteBehind = writeBehind, PostToFrame = MainThread.Post };
        Saves = new SaveStore(directories.Data, Log, fileSystem, options);
        Preferences = new PreferenceStore(directories.Config, Log, fileSystem, options);
    }

    /// <summary>Puts everything on disk and closes the stores (on quit).</summary>
    public void CloseStores()
    {
        Saves?.Dispose();
        Preferences?.Dispose();
        Saves = null;
        Preferences = null;
    }
}
