namespace FortuneIsland.Platform.Storage;

/// <summary>A file larger than any save: it is not read into memory, and counts as unreadable.</summary>
public sealed class SaveFileTooLargeException : IOException
{
    public SaveFileTooLargeException()
        : this(SaveFileFormat.MaxFileBytes)
    {
    }

    public SaveFileTooLargeException(string message)
        : base(message)
    {
    }

    public SaveFileTooLargeException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public SaveFileTooLargeException(int maxBytes)
        : base($"it is larger than {maxBytes} bytes")
    {
    }
}
