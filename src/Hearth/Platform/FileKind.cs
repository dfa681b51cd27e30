using System.Runtime.InteropServices;

namespace Hearth.Platform;

/// <summary>What a path names, looked up without opening it: opening a FIFO for reading waits for a writer for ever.</summary>
public enum FileKind
{
    Missing,
    RegularFile,
    Folder,

    /// <summary>A FIFO, socket or device: nothing to read a document from.</summary>
    Special,
}

public static partial class FileKinds
{
    /// <summary>What <paramref name="path"/> is (links followed).</summary>
    public static FileKind Of(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Directory.Exists(path)) return FileKind.Folder;
        if (!File.Exists(path)) return FileKind.Missing;
        return OperatingSystem.IsLinux() ? LinuxKind(path) : FileKind.RegularFile;
    }

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;

    private static FileKind LinuxKind(string path)
    {
        // statx's layout is the same on every Linux architecture, unlike stat's.
        var buffer = new byte[256];
        try
        {
            if (Statx(AtCurrentFolder, path, 0, StatxType, buffer) != 0)
                return File.Exists(path) ? FileKind.RegularFile : FileKind.Missing;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without statx (very old or not glibc): fall back to trusting the name.
            return FileKind.RegularFile;
        }
        int type = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
        return type switch
        {
            RegularType => FileKind.RegularFile,
            0x4000 => FileKind.Folder,
            _ => FileKind.Special,
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, [Out] byte[] buffer);
}
