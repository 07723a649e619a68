namespace FortuneIsland.Platform.Storage;

/// <summary>A file open for writing through an <see cref="IStorageFileSystem"/>.</summary>
public interface IStorageFile : IDisposable
{
    void Write(ReadOnlySpan<byte> bytes);

    /// <summary>Pushes what was written through the OS caches onto the disk.</summary>
    void FlushToDisk();
}
