namespace FortuneIsland.Platform.Storage;

/// <summary>What stands at a path in the save folder. Only a regular file is ever read or replaced.</summary>
public enum StorageEntryKind
{
    /// <summary>Nothing.</summary>
    Missing,

    /// <summary>A plain file.</summary>
    RegularFile,

    /// <summary>A folder.</summary>
    Directory,

    /// <summary>A symbolic link (the store never follows one).</summary>
    SymbolicLink,

    /// <summary>A named pipe: reading one waits for a writer that never comes.</summary>
    Fifo,

    /// <summary>A character or block device: reading one may never end.</summary>
    Device,

    /// <summary>A socket, or anything else that is not a file.</summary>
    Other,
}
