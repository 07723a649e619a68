/*
 * Inspects save files for the user, either printing one file's keys or testing every file in the
 * folder. Both commands resolve the folder through Folder and read through TryRead, which turns a
 * wrong kind of entry, an oversized file or a failed read into a one-line reason instead of an
 * exception. ShowMain is the path without a file name: it passes the main file to Show or, when
 * that is missing, lists the folder. Results go to the output writer and failures to the error
 * writer.
 */
using System.CommandLine;
using FortuneIsland.Game.Save;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Storage;

namespace FortuneIsland.App.Commands;

/// <summary>
/// `save show` and `save check`: look into the save folder without changing it. They read
/// the files directly rather than through the store, which would tidy up as it opens (remove
/// leftover temporary files, set damaged files aside).
/// </summary>
internal static class SaveCommand
{
    public static void AddTo(RootCommand root, TextWriter output, TextWriter error)
    {
        var show = new Command("show", "Print every key of a save file with its type and value");
        // Each subcommand has its own option object, and its action must read the value through
        // that same object.
        var showDir = SaveDir();
        var file = new Option<string?>("--file")
        {
            Description = $"Name of the save file (default: the game's main file, {SaveLoadManager.MainFile}; without one, the files are listed)",
        };
        show.Options.Add(showDir);
        show.Options.Add(file);
        show.SetAction(parsed => parsed.GetValue(file) is { } name
            ? Show(Folder(parsed.GetValue(showDir)), name, output, error)
            : ShowMain(Folder(parsed.GetValue(showDir)), output, error));

        var check = new Command("check", "Report every save file that cannot be read");
        var checkDir = SaveDir();
        check.Options.Add(checkDir);
        check.SetAction(parsed => Check(Folder(parsed.GetValue(checkDir)), output, error));

        root.Subcommands.Add(new Command("save", "Look into the save files") { show, check });
    }

    /// <summary>The game's main file, or, where there is none, the list of what the folder holds.</summary>
    public static int ShowMain(string folder, TextWriter output, TextWriter error)
    {
        // Asks for the kind of entry rather than whether a file exists, so a folder or a broken
        // link under the main file's name still goes to Show, which explains what is wrong with
        // it.
        if (DiskFileSystem.Instance.KindOf(Path.Combine(folder, SaveLoadManager.MainFile)) != StorageEntryKind.Missing)
        {
            return Show(folder, SaveLoadManager.MainFile, output, error);
        }

        var names = Directory.Exists(folder)
            ? Directory.EnumerateFileSystemEntries(folder).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToList()
            : [];
        // A missing folder and an empty one end the same way, with exit code 1.
        if (names.Count == 0)
        {
            error.WriteLine($"error: there are no save files in {folder}");
            return 1;
        }

        output.WriteLine($"No {SaveLoadManager.MainFile} in {folder}; its files (show one with --file NAME):");
        foreach (var name in names)
        {
            output.WriteLine($"  {name}");
        }

        return 0;
    }

    /// <summary>
    /// Returns 2 when the name itself is refused, 1 when the file is missing or unreadable, and 0
    /// once it is printed.
    /// </summary>
    public static int Show(string folder, string name, TextWriter output, TextWriter error)
    {
        // Must come before the name is joined to the folder, because Path.Combine drops the folder
        // when the second part is a rooted path.
        if (!SaveFileName.IsValid(name, out var why))
        {
            error.WriteLine($"error: the save file name '{name}' is refused: {why}");
            return 2;
        }

        var path = Path.Combine(folder, name);
        var kind = DiskFileSystem.Instance.KindOf(path);
        if (kind == StorageEntryKind.Missing)
        {
            error.WriteLine($"error: there is no save file '{name}' in {folder}");
            return 1;
        }

        if (!TryRead(path, kind, out var content, out var reason))
        {
            error.WriteLine($"error: {name} cannot be read: {reason}");
            return 1;
        }

        var newer = content.IsNewer ? ", written by a newer version of the game" : string.Empty;
        output.WriteLine($"{name} in {folder}: format {content.Version}{newer}, {content.Values.Count} {(content.Values.Count == 1 ? "key" : "keys")}");
        var entries = content.Values.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
        // Max throws on an empty sequence, so a save without keys needs its own case. The width is
        // that of the longest key, which puts the kinds and values in straight columns.
        var keyWidth = entries.Count == 0 ? 0 : entries.Max(p => p.Key.Length);
        foreach (var (key, value) in entries)
        {
            output.WriteLine($"  {key.PadRight(keyWidth)}  {SaveValue.KindName(value.Kind),-9}  {value.Describe()}");
        }

        // Entries the decoder passed over are listed too, so a file that could be read only in
        // part does not look complete.
        foreach (var skipped in content.Skipped)
        {
            output.WriteLine($"  (skipped {skipped})");
        }

        return 0;
    }

    /// <summary>
    /// Returns 1 if at least one file is unreadable, otherwise 0; a folder that does not exist
    /// counts as nothing to check, not as a failure.
    /// </summary>
    public static int Check(string folder, TextWriter output, TextWriter error)
    {
        if (!Directory.Exists(folder))
        {
            output.WriteLine($"No save folder at {folder}: nothing to check.");
            return 0;
        }

        var bad = 0;
        var checkedCount = 0;
        foreach (var path in Directory.EnumerateFileSystemEntries(folder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            var kind = DiskFileSystem.Instance.KindOf(path);
            // Tested before the temporary suffix, so a name carrying both marks is reported as set
            // aside. Neither kind is opened or counted.
            if (name.Contains(SaveFileName.UnreadableInfix, StringComparison.Ordinal))
            {
                output.WriteLine($"set aside  {name} (a damaged file the game moved out of the way)");
                continue;
            }

            if (name.EndsWith(SaveFileName.TempSuffix, StringComparison.Ordinal))
            {
                output.WriteLine($"leftover   {name} (a save cut short; the game removes it at its next start)");
                continue;
            }

            // Counts only entries that are really read: of 10 entries with 1 set aside, 1 leftover
            // and 2 unreadable, the closing error says 2 of 8.
            checkedCount++;
            if (TryRead(path, kind, out var content, out var reason))
            {
                var newer = content.IsNewer ? $", format {content.Version} from a newer version of the game" : string.Empty;
                output.WriteLine($"ok         {name} ({content.Values.Count} {(content.Values.Count == 1 ? "key" : "keys")}{newer})");
            }
            else
            {
                bad++;
                // The loop goes on after a bad file, so one run reports them all.
                output.WriteLine($"unreadable {name}: {reason}");
            }
        }

        if (bad > 0)
        {
            error.WriteLine($"error: {bad} of {checkedCount} save files in {folder} cannot be read");
            return 1;
        }

        // Also reached for an empty folder, which reports 0 save files and succeeds.
        output.WriteLine($"{checkedCount} save {(checkedCount == 1 ? "file" : "files")} in {folder}, all readable.");
        return 0;
    }

    /// <summary>
    /// Makes a new option per call because `show` and `check` each own one.
    /// </summary>
    private static Option<string?> SaveDir() => new("--save-dir")
    {
        Description = "Folder of the save files (default: the user's data folder)",
    };

    private static string Folder(string? saveDir) => UserDirectories.ForCurrentUser().WithSaveDirectory(saveDir).Data;

    /// <summary>Reads a regular file, at most the largest a save may be; anything else is unreadable.</summary>
    private static bool TryRead(string path, StorageEntryKind kind, out SaveFileContent content, out string reason)
    {
        // The kind is tested before anything is opened, since opening a named pipe for reading can
        // block until something writes to it.
        if (kind != StorageEntryKind.RegularFile)
        {
            // On every path that returns false here the content is null despite its type, so
            // callers may use it only after true.
            content = null!;
            // A link is followed one step only, so a link to another link names that next link and
            // not the end of the chain.
            reason = kind switch
            {
                StorageEntryKind.Directory => "it is a folder, not a save file",
                StorageEntryKind.SymbolicLink => File.ResolveLinkTarget(path, returnFinalTarget: false) is { Exists: true } target
                    ? $"it is a symbolic link (to {target.FullName}), not a save file"
                    : "it is a symbolic link to nothing, not a save file",
                StorageEntryKind.Fifo => "it is a named pipe, not a save file",
                StorageEntryKind.Device => "it is a device, not a save file",
                _ => "it is not a regular file",
            };
            return false;
        }

        try
        {
            // The size limit is passed to the read itself, so an oversized file is refused there
            // and never reaches the decoder.
            return SaveFileFormat.TryDecode(DiskFileSystem.Instance.ReadAllBytes(path, SaveFileFormat.MaxFileBytes), out content, out reason);
        }
        catch (SaveFileTooLargeException e)
        {
            // Has its own handler ahead of the general one so that the message stands alone,
            // without the claim that the file could not be opened.
            content = null!;
            reason = e.Message;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            content = null!;
            reason = $"it could not be opened ({e.Message})";
            return false;
        }
    }
}
