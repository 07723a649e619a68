namespace FortuneIsland.Platform.Storage;

/// <summary>What went wrong, for the screen that tells the player.</summary>
public enum StoreProblemKind
{
    /// <summary>A write failed (disk full, no permission, an I/O error); the file on disk was kept.</summary>
    CouldNotSave,

    /// <summary>A file could not be read and was moved aside.</summary>
    Unreadable,

    /// <summary>A file was written by a newer version of the game: it is read, never changed.</summary>
    NewerVersion,

    /// <summary>A file name that would leave the save folder.</summary>
    RefusedName,

    /// <summary>A file could not be opened for reading; it is left alone and tried again.</summary>
    ReadFailed,
}
