using System.Collections.Concurrent;
using System.Globalization;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Storage;

/// <summary>
/// The files of one save folder on disk, each replaced in one step: temporary file, flushed;
/// the current file becomes the previous version; the temporary file is renamed in its place;
/// the folder is flushed. At every step the folder holds a whole old file or a whole new one.
/// Only regular files are read or replaced; reads stop at <see cref="SaveFileFormat.MaxFileBytes"/>.
/// </summary>
internal sealed class AtomicFile(IStorageFileSystem fs, string directory, TimeProvider time)
{
    private static readonly Func<string, string, (string, string, string)> MakePaths = Paths;

    // The writer thread writes, the frame reads and sets files aside: the cache takes both.
    private readonly ConcurrentDictionary<string, (string Main, string Temp, string Backup)> _paths = new(StringComparer.Ordinal);

    public string Directory { get; } = directory;

    public string PathOf(string name) => Path.Combine(Directory, name);

    private static (string Main, string Temp, string Backup) Paths(string name, string directory)
    {
        var main = Path.Combine(directory, name);
        return (main, main + SaveFileName.TempSuffix, main + SaveFileName.BackupSuffix);
    }

    public StorageEntryKind KindOf(string name) => fs.KindOf(PathOf(name));

    /// <summary>The bytes of a regular file, at most the largest a save may be.</summary>
    public byte[] Read(string name) => fs.ReadAllBytes(PathOf(name), SaveFileFormat.MaxFileBytes);

    /// <summary>Puts a whole file in place; throws what the disk threw, leaving the folder as it was.</summary>
    public void Write(string name, ReadOnlySpan<byte> bytes)
    {
        // The three paths of a file are made once: a game that saves after every sale writes
        // the same few files again and again.
        var (main, temp, backup) = _paths.GetOrAdd(name, MakePaths, Directory);
        if (!fs.DirectoryExists(Directory))
        {
            fs.CreateDirectory(Directory);
        }

        try
        {
            fs.WriteFile(temp, bytes);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        var hadMain = fs.FileExists(main);
        if (hadMain)
        {
            try
            {
                fs.Move(main, backup, overwrite: true);
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
        }

        try
        {
            fs.Move(temp, main, overwrite: true);
            fs.FlushDirectory(Directory);
        }
        catch
        {
            // A failed write leaves the folder as it was: the old file goes back in its place
            // (if even that fails, it stays the previous version, which a reader takes), and a
            // first save that could not be made durable is taken back; the game writes it again.
            if (hadMain)
            {
                TryMove(backup, main);
            }
            else
            {
                TryDelete(main);
            }

            TryDelete(temp);
            TryFlushDirectory();
            throw;
        }
    }

    /// <summary>Deletes a file with its previous version.</summary>
    public void Delete(string name)
    {
        var main = PathOf(name);
        var backup = main + SaveFileName.BackupSuffix;

        // The previous version goes first: were it left alone, a reader would take it for the file.
        if (fs.FileExists(backup))
        {
            fs.Delete(backup);
        }

        if (fs.FileExists(main))
        {
            fs.Delete(main);
        }

        if (fs.DirectoryExists(Directory))
        {
            fs.FlushDirectory(Directory);
        }
    }

    /// <summary>Moves an entry out of the way under a time-stamped name, never over another; the new name.</summary>
    public string MoveAside(string name)
    {
        var stamp = time.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{name}{SaveFileName.UnreadableInfix}{stamp}";
        for (var n = 2; fs.KindOf(PathOf(aside)) != StorageEntryKind.Missing; n++)
        {
            aside = $"{name}{SaveFileName.UnreadableInfix}{stamp}-{n}";
        }

        fs.Move(PathOf(name), PathOf(aside), overwrite: false);
        TryFlushDirectory();
        return aside;
    }

    /// <summary>Removes the temporary files of writes that a crash cut short.</summary>
    public void RemoveLeftoverTempFiles(Log log)
    {
        IReadOnlyList<string> names;
        try
        {
            names = fs.ListFiles(Directory);
        }
        catch (Exception e) when (SaveStore.IsFileError(e))
        {
            log.Warning($"Could not look for leftover temporary files in '{Directory}': {e.Message}");
            return;
        }

        foreach (var file in names)
        {
            if (!file.EndsWith(SaveFileName.TempSuffix, StringComparison.Ordinal)
                || !SaveFileName.IsValid(file[..^SaveFileName.TempSuffix.Length], out _))
            {
                continue;
            }

            try
            {
                fs.Delete(PathOf(file));
                log.Info($"Removed '{file}', left by a save that was cut short");
            }
            catch (Exception e) when (SaveStore.IsFileError(e))
            {
                log.Warning($"Could not remove the leftover temporary file '{file}': {e.Message}");
            }
        }
    }

    public void TryFlushDirectory()
    {
        try
        {
            fs.FlushDirectory(Directory);
        }
#pragma warning disable CA1031 // cleaning up after a failure must not hide the failure
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            if (fs.FileExists(path))
            {
                fs.Delete(path);
            }
        }
#pragma warning disable CA1031 // see TryFlushDirectory
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    private void TryMove(string from, string to)
    {
        try
        {
            fs.Move(from, to, overwrite: true);
        }
#pragma warning disable CA1031 // see TryFlushDirectory
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }
}
