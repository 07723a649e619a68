using System.Runtime.InteropServices;

namespace FortuneIsland.Platform.Storage;

/// <summary>
/// The type of a folder entry on Linux and macOS, from <c>lstat</c>: .NET shows a named pipe
/// or a device as an ordinary file, and opening a pipe to read it waits for ever.
/// </summary>
internal static partial class UnixEntry
{
    private const int TypeMask = 0xF000;
    private const int Fifo = 0x1000;
    private const int CharacterDevice = 0x2000;
    private const int Directory = 0x4000;
    private const int BlockDevice = 0x6000;
    private const int Regular = 0x8000;
    private const int Link = 0xA000;
    private const int NoEntry = 2; // ENOENT
    private const int NotADirectory = 20; // ENOTDIR

    public static StorageEntryKind KindOf(string path)
    {
        var mode = Mode(path);
        if (mode < 0)
        {
            return Fallback(path);
        }

        return (mode & TypeMask) switch
        {
            0 when mode == 0 => StorageEntryKind.Missing,
            Regular => StorageEntryKind.RegularFile,
            Directory => StorageEntryKind.Directory,
            Link => StorageEntryKind.SymbolicLink,
            Fifo => StorageEntryKind.Fifo,
            CharacterDevice or BlockDevice => StorageEntryKind.Device,
            _ => StorageEntryKind.Other,
        };
    }

    /// <summary>The entry's mode bits; 0 when nothing is there; -1 when this platform cannot tell.</summary>
    private static int Mode(string path)
    {
        // Where st_mode sits in struct stat: Linux x64 after dev, ino and nlink (8 bytes each);
        // Linux on 64-bit ARM after dev and ino; macOS after a 4-byte dev, as 16 bits.
        int offset;
        bool wide;
        if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64)
        {
            (offset, wide) = (24, true);
        }
        else if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.Arm64)
        {
            (offset, wide) = (16, true);
        }
        else if (OperatingSystem.IsMacOS())
        {
            (offset, wide) = (4, false);
        }
        else
        {
            return -1;
        }

        Span<byte> buffer = stackalloc byte[512];
        buffer.Clear();
        int result;
        try
        {
            result = Lstat(path, ref MemoryMarshal.GetReference(buffer));
        }
        catch (EntryPointNotFoundException)
        {
            return -1;
        }
        catch (DllNotFoundException)
        {
            return -1;
        }

        if (result != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            return errno is NoEntry or NotADirectory ? 0 : -1;
        }

        var mode = wide ? BitConverter.ToInt32(buffer[offset..]) : BitConverter.ToUInt16(buffer[offset..]);
        return mode == 0 ? -1 : mode;
    }

    /// <summary>What .NET alone can tell: links and folders, but a pipe looks like a file.</summary>
    private static StorageEntryKind Fallback(string path)
    {
        var info = new FileInfo(path);
        if ((int)info.Attributes == -1)
        {
            return StorageEntryKind.Missing;
        }

        return info.Attributes.HasFlag(FileAttributes.ReparsePoint) ? StorageEntryKind.SymbolicLink
            : info.Attributes.HasFlag(FileAttributes.Directory) ? StorageEntryKind.Directory
            : StorageEntryKind.RegularFile;
    }

    [LibraryImport("libc", EntryPoint = "lstat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Lstat(string path, ref byte buffer);
}
