using System.Runtime.InteropServices;

namespace HushHeist.Platform;

/// <summary>
/// Looks at what a save path names before anything is opened or made for it: SQLite given a folder,
/// a pipe or a device answers with its own error text at best, and beside a device it leaves a journal.
/// </summary>
internal static class SavePathCheck
{
    const string Elsewhere = "or start with --save <file> to save elsewhere.";

    /// <summary>Why the path cannot hold a save, in the player's words; null for a file or for nothing yet.</summary>
    public static string? Refusal(string path)
    {
        if (Directory.Exists(path))
            return $"The save at {path} is a folder, not a file, so it cannot hold a save. Move the folder away, {Elsewhere}";

        if (new FileInfo(path).LinkTarget is not null)
        {
            string? target;
            try
            {
                target = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName;
            }
            catch (IOException)
            {
                return $"The save at {path} is a link that leads back to itself, so it names no file. Remove the link, {Elsewhere}";
            }
            if (target is not null && !File.Exists(target) && !Directory.Exists(target))
                return $"The save at {path} is a link to {target}, which does not exist. Put that file back, remove the link, {Elsewhere}";
        }

        return Kind(path) switch
        {
            FileKind.Pipe => $"The save at {path} is a pipe, not a file: what is written to it is not kept. Remove it, {Elsewhere}",
            FileKind.Device => $"The save at {path} is a device, not a file: what is written to it is not kept. Use a file, {Elsewhere}",
            FileKind.Socket => $"The save at {path} is a socket, not a file, so it cannot hold a save. Remove it, {Elsewhere}",
            _ => null,
        };
    }

    enum FileKind { FileOrNothing, Pipe, Device, Socket }

    // The type bits of st_mode, the same on Linux and macOS.
    const int TypeMask = 0xF000;
    const int TypeFifo = 0x1000;
    const int TypeCharDevice = 0x2000;
    const int TypeBlockDevice = 0x6000;
    const int TypeSocket = 0xC000;

    /// <summary>What the path (after any links) is; a file, nothing, or unknown on a system this does not ask.</summary>
    static FileKind Kind(string path)
    {
        int? mode;
        try
        {
            mode = OperatingSystem.IsLinux() ? LinuxMode(path)
                : OperatingSystem.IsMacOS() ? MacMode(path)
                : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return FileKind.FileOrNothing;
        }
        return (mode & TypeMask) switch
        {
            TypeFifo => FileKind.Pipe,
            TypeCharDevice or TypeBlockDevice => FileKind.Device,
            TypeSocket => FileKind.Socket,
            _ => FileKind.FileOrNothing,
        };
    }

    // statx's buffer has one layout on every architecture; stx_mode is the 16 bits at 28.
    const int AtCurrentFolder = -100;
    const uint StatxType = 1;

    static int? LinuxMode(string path)
    {
        var buffer = new byte[256];
        return Statx(AtCurrentFolder, path, 0, StatxType, buffer) == 0 ? BitConverter.ToUInt16(buffer, 28) : null;
    }

    [DllImport("libc", EntryPoint = "statx")]
    static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    // macOS's struct stat with 64-bit inodes starts with a 32-bit device number, then the 16-bit mode.
    static int? MacMode(string path)
    {
        var buffer = new byte[256];
        int result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? MacStatX64(path, buffer) : MacStat(path, buffer);
        return result == 0 ? BitConverter.ToUInt16(buffer, 4) : null;
    }

    [DllImport("libc", EntryPoint = "stat")]
    static extern int MacStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

    [DllImport("libc", EntryPoint = "stat$INODE64")]
    static extern int MacStatX64([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);
}
