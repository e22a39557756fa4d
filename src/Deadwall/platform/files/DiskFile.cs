using System.Runtime.InteropServices;

namespace Deadwall.Platform;

public enum FileKind { Missing, Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Other }

/// <summary>
/// What the runtime's file API does not say: what kind of thing a path names (opening a FIFO
/// for reading waits for a writer, so a save or settings file must be checked before it is
/// opened), and flushing a folder so that a rename in it survives a power loss.
/// </summary>
public static partial class DiskFile
{
    /// <summary>What <paramref name="path"/> names, following symbolic links. Unknown kinds read as <see cref="FileKind.Regular"/>, so the open that follows reports the real error.</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && TryStatx(path, out var kind)) return kind;
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>"a folder", "a FIFO (named pipe)", ...: the kind in words, for messages.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    /// <summary>
    /// Flushes the folder's entries to the disk (Linux and macOS), so that a file just renamed
    /// into it is still there after a power loss. Elsewhere, and when the folder cannot be
    /// opened, it does nothing: the rename itself has already succeeded.
    /// </summary>
    public static void FlushDirectory(string directory)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return;
        try
        {
            int fd = Open(directory, OpenReadOnly | (OperatingSystem.IsLinux() ? LinuxDirectoryFlag : MacDirectoryFlag));
            if (fd < 0) return;
            try { _ = Fsync(fd); }
            finally { _ = Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    const int OpenReadOnly = 0;
    const int LinuxDirectoryFlag = 0x10000;  // O_DIRECTORY
    const int MacDirectoryFlag = 0x100000;
    const int AtCurrentDirectory = -100;     // AT_FDCWD
    const uint StatxType = 0x1;              // STATX_TYPE
    const int StatxModeOffset = 28;          // stx_mode: the layout of struct statx is the same on every architecture
    const int StatxSize = 256;

    static bool statxMissing;

    static unsafe bool TryStatx(string path, out FileKind kind)
    {
        kind = FileKind.Regular;
        if (statxMissing) return false;
        byte* buffer = stackalloc byte[StatxSize];
        int result;
        try { result = Statx(AtCurrentDirectory, path, 0, StatxType, buffer); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            statxMissing = true;  // a C library older than statx: fall back to the runtime's checks
            return false;
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is 2 or 20) // ENOENT, ENOTDIR
            {
                kind = FileKind.Missing;
                return true;
            }
            if (errno == 38) statxMissing = true; // ENOSYS: a kernel older than statx
            return false;
        }
        int mode = *(ushort*)(buffer + StatxModeOffset) & 0xF000;
        kind = mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
        return true;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int directoryFd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}

/// <summary>A path that must name a regular file names a folder, a FIFO, a device or a socket; it was not opened.</summary>
public sealed class NotAFileException : IOException
{
    public string Path { get; }
    public FileKind Kind { get; }

    public NotAFileException(string path, FileKind kind)
        : base($"{System.IO.Path.GetFileName(path)} is {DiskFile.Describe(kind)}, not a file")
    {
        Path = path;
        Kind = kind;
    }
}
