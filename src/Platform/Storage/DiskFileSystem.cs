using System.Runtime.InteropServices;

namespace FortuneIsland.Platform.Storage;

/// <summary>The real disk.</summary>
public sealed partial class DiskFileSystem : IStorageFileSystem
{
    // Linux's flags and error numbers (the same on every architecture .NET runs Linux on).
    private const int LinuxWriteOnly = 0x1;
    private const int LinuxCreate = 0x40;
    private const int LinuxTruncate = 0x200;
    private const int LinuxCloseOnExec = 0x80000;
    private const int LinuxInterrupted = 4;

    public static DiskFileSystem Instance { get; } = new();

    public bool FileExists(string path) => File.Exists(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public IReadOnlyList<string> ListFiles(string directory)
    {
        if (!Directory.Exists(directory))
        {
            return [];
        }

        var names = new List<string>();
        foreach (var path in Directory.EnumerateFiles(directory))
        {
            names.Add(Path.GetFileName(path));
        }

        return names;
    }

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public byte[] ReadAllBytes(string path, int maxBytes)
    {
        // Never more than the limit, whatever the file claims its length is (a device claims 0).
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(stream.CanSeek ? stream.Length + 1 : 4096, 4096))];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                {
                    throw new SaveFileTooLargeException(maxBytes);
                }

                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }

            var read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        if (total > maxBytes)
        {
            throw new SaveFileTooLargeException(maxBytes);
        }

        return buffer.AsSpan(0, total).ToArray();
    }

    public StorageEntryKind KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            var info = new FileInfo(path);
            var attributes = (int)info.Attributes;
            return attributes == -1 ? StorageEntryKind.Missing
                : info.Attributes.HasFlag(FileAttributes.ReparsePoint) ? StorageEntryKind.SymbolicLink
                : info.Attributes.HasFlag(FileAttributes.Directory) ? StorageEntryKind.Directory
                : info.Attributes.HasFlag(FileAttributes.Device) ? StorageEntryKind.Device
                : StorageEntryKind.RegularFile;
        }

        return UnixEntry.KindOf(path);
    }

    public IStorageFile Create(string path) => new DiskFile(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None));

    /// <summary>
    /// On Linux the file is written with the system's own calls (create or empty, write, fsync,
    /// close), which is what the stream does less its buffer and objects: a save after every
    /// sale makes no garbage. Elsewhere it goes through <see cref="Create"/>.
    /// </summary>
    public void WriteFile(string path, ReadOnlySpan<byte> bytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            using var file = Create(path);
            file.Write(bytes);
            file.FlushToDisk();
            return;
        }

        var fd = OpenFile(path, LinuxWriteOnly | LinuxCreate | LinuxTruncate | LinuxCloseOnExec, 438 /* 0666, less the umask, as .NET creates files */);
        if (fd < 0)
        {
            throw Failure($"cannot create '{path}'");
        }

        try
        {
            WriteAll(fd, bytes, path);
            if (Fsync(fd) != 0)
            {
                throw Failure($"flushing '{path}' failed");
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    public void Move(string source, string destination, bool overwrite)
    {
        // Replacing a file is one rename on Linux (what File.Move does there, without its copies of the paths).
        if (overwrite && OperatingSystem.IsLinux())
        {
            if (Rename(source, destination) != 0)
            {
                throw Failure($"renaming '{source}' to '{destination}' failed");
            }

            return;
        }

        // A folder standing where a save should be is set aside like any unreadable entry.
        if (!overwrite && KindOf(source) == StorageEntryKind.Directory)
        {
            Directory.Move(source, destination);
            return;
        }

        File.Move(source, destination, overwrite);
    }

    public void Delete(string path) => File.Delete(path);

    public void FlushDirectory(string path)
    {
        // Windows makes a rename durable with the file; .NET has no call for a folder, so on
        // Linux and macOS we ask the OS directly.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var fd = Open(path, 0 /* O_RDONLY */);
        if (fd < 0)
        {
            throw new IOException($"cannot open folder '{path}' to flush it (errno {Marshal.GetLastPInvokeError()})");
        }

        try
        {
            if (Fsync(fd) != 0)
            {
                throw new IOException($"flushing folder '{path}' failed (errno {Marshal.GetLastPInvokeError()})");
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint Write(int fd, byte* bytes, nint count);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Rename(string source, string destination);

    private static unsafe void WriteAll(int fd, ReadOnlySpan<byte> bytes, string path)
    {
        fixed (byte* start = bytes)
        {
            var done = 0;
            while (done < bytes.Length)
            {
                var n = Write(fd, start + done, bytes.Length - done);
                if (n < 0)
                {
                    if (Marshal.GetLastPInvokeError() == LinuxInterrupted)
                    {
                        continue;
                    }

                    throw Failure($"writing '{path}' failed");
                }

                done += (int)n;
            }
        }
    }

    private static IOException Failure(string what)
    {
        var errno = Marshal.GetLastPInvokeError();
        return new IOException($"{what}: {Marshal.GetPInvokeErrorMessage(errno)} (errno {errno})");
    }

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    private sealed class DiskFile(FileStream stream) : IStorageFile
    {
        public void Write(ReadOnlySpan<byte> bytes) => stream.Write(bytes);

        public void FlushToDisk() => stream.Flush(flushToDisk: true);

        public void Dispose() => stream.Dispose();
    }
}
