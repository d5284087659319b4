using System.Runtime.InteropServices;

namespace Contrail.Engine;

/// <summary>
/// What kind of thing stands at a path. Opening a named pipe for reading waits for a writer that never
/// comes, so the stores look before they open; .NET's own file information can't tell a pipe or a
/// device from a file, hence the one system call.
/// </summary>
internal static partial class FileType
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28; // stx_mode in struct statx, the same on every Linux architecture
    private const int StatxSize = 256;

    private static bool _unavailable;

    /// <summary>
    /// Null when <paramref name="path"/> is missing or (through any links) a regular file; otherwise what
    /// it is instead, as words for a log line ("a folder", "a named pipe", …).
    /// </summary>
    public static string? NotAFile(string path)
    {
        if (Directory.Exists(path))
        {
            return "a folder";
        }

        if (_unavailable || !OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            Span<byte> buffer = stackalloc byte[StatxSize];
            if (statx(AtFdCwd, path, 0, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0)
            {
                return null; // missing, or unreadable: the open that follows says why
            }

            var mode = BitConverter.ToUInt16(buffer.Slice(ModeOffset, 2)) & 0xF000;
            return mode switch
            {
                0x8000 => null,
                0x4000 => "a folder",
                0x1000 => "a named pipe",
                0xC000 => "a socket",
                0x2000 or 0x6000 => "a device",
                _ => "not a regular file",
            };
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            _unavailable = true;
            return null;
        }
    }

    /// <summary>Flushes a folder's entries (a rename in it) to the disk; best effort.</summary>
    public static void SyncFolder(string folder)
    {
        if (_unavailable || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            var fd = open(folder, 0x10000 /* O_DIRECTORY */ | 0x80000 /* O_CLOEXEC */);
            if (fd < 0)
            {
                return;
            }

            fsync(fd);
            close(fd);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, ref byte buffer);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
