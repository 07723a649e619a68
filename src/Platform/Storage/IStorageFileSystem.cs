namespace FortuneIsland.Platform.Storage;

/// <summary>
/// The few file operations the stores need, each one step that can fail on its own. The
/// game uses <see cref="DiskFileSystem"/>; tests put a layer here that fails or stops the
/// machine at any step.
/// </summary>
public interface IStorageFileSystem
{
    bool FileExists(string path);

    /// <summary>What stands at the path, without following a symbolic link.</summary>
    StorageEntryKind KindOf(string path) => FileExists(path) ? StorageEntryKind.RegularFile : StorageEntryKind.Missing;

    bool DirectoryExists(string path);

    void CreateDirectory(string path);

    /// <summary>The plain names of the files in a folder (none when the folder is missing).</summary>
    IReadOnlyList<string> ListFiles(string directory);

    byte[] ReadAllBytes(string path);

    /// <summary>The file's bytes; an <see cref="IOException"/> when it holds more than <paramref name="maxBytes"/>.</summary>
    byte[] ReadAllBytes(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path);
        return bytes.Length <= maxBytes ? bytes : throw new SaveFileTooLargeException(maxBytes);
    }

    /// <summary>Creates a file (emptying one already there) for writing.</summary>
    IStorageFile Create(string path);

    /// <summary>Creates a file (emptying one already there) holding the bytes, flushed to the disk and closed.</summary>
    void WriteFile(string path, ReadOnlySpan<byte> bytes)
    {
        using var file = Create(path);
        file.Write(bytes);
        file.FlushToDisk();
    }

    /// <summary>Renames a file in one step, replacing the destination when <paramref name="overwrite"/>.</summary>
    void Move(string source, string destination, bool overwrite);

    void Delete(string path);

    /// <summary>Makes the folder's entries (creations, renames, deletions) durable.</summary>
    void FlushDirectory(string path);
}
