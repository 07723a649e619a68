namespace FortuneIsland.Platform.Storage;

/// <summary>
/// Save file names are plain names inside the save folder. Anything that could reach outside
/// it, or clash with the store's own side files, is refused before a byte is written.
/// </summary>
public static class SaveFileName
{
    /// <summary>Suffix of the file being written before it is renamed over the save.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Suffix of the previous version kept beside each save.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>Infix of a file set aside because it could not be read.</summary>
    public const string UnreadableInfix = ".unreadable-";

    public static bool IsValid(string? name, out string why)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            why = "it is empty";
            return false;
        }

        if (name is "." or ".." || name.Contains("..", StringComparison.Ordinal))
        {
            why = "it contains \"..\"";
            return false;
        }

        if (name.AsSpan().IndexOfAny('/', '\\') >= 0 || Path.IsPathRooted(name))
        {
            why = "it is a path, not a plain file name";
            return false;
        }

        if (name.AsSpan().IndexOfAny(':', '\0') >= 0 || HasControl(name))
        {
            why = "it contains a character file names cannot hold";
            return false;
        }

        if (name.Length > 128)
        {
            why = "it is longer than 128 characters";
            return false;
        }

        if (name.EndsWith(TempSuffix, StringComparison.OrdinalIgnoreCase)
            || name.EndsWith(BackupSuffix, StringComparison.OrdinalIgnoreCase)
            || name.Contains(UnreadableInfix, StringComparison.OrdinalIgnoreCase))
        {
            why = $"names ending in \"{TempSuffix}\" or \"{BackupSuffix}\" are the store's own";
            return false;
        }

        why = string.Empty;
        return true;
    }

    private static bool HasControl(string name)
    {
        foreach (var c in name)
        {
            if (char.IsControl(c))
            {
                return true;
            }
        }

        return false;
    }
}
