using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kalvora.Engine;

/// <summary>What a path names once its links are followed.</summary>
public enum FileKind { Missing, Regular, Directory, Other }

/// <summary>
/// Tells a regular file from a device, a pipe or a socket before anything reads it: reading
/// /dev/zero or a FIFO never ends, and both report a size of 0. Links are followed, so a link to
/// a device is a device. On Unix this asks stat(2) through the runtime's own native library (the
/// one FileInfo uses, with a layout the same on every platform); elsewhere, or should that
/// library be missing, it falls back to what FileInfo tells.
/// </summary>
public static class RegularFile
{
    // The runtime's FileStatus: Flags (int), Mode (int), Uid, Gid, then Size (long) at 16.
    const int ModeOffset = 4, SizeOffset = 16, StatBufferBytes = 256;
    const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeDirectory = 0x4000;

    static bool nativeMissing = !OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD();

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    static extern int NativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
    static extern int NativeFStat(SafeFileHandle fd, byte[] status);

    /// <summary>The kind of file at <paramref name="path"/> and, for a regular file, its size in bytes.</summary>
    public static FileKind Stat(string path, out long size)
    {
        size = 0;
        if (string.IsNullOrEmpty(path) || path.Contains('\0')) return FileKind.Missing;
        if (!nativeMissing)
        {
            try
            {
                var buf = new byte[StatBufferBytes];
                if (NativeStat(path, buf) != 0) return FileKind.Missing;
                return Decode(buf, out size);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { nativeMissing = true; }
        }
        return FromFileInfo(path, out size);
    }

    /// <summary>The same for an open file: the file that was opened, whatever the path names by now.</summary>
    public static FileKind Stat(SafeFileHandle handle, out long size)
    {
        size = 0;
        if (!nativeMissing)
        {
            try
            {
                var buf = new byte[StatBufferBytes];
                if (NativeFStat(handle, buf) != 0) return FileKind.Missing;
                return Decode(buf, out size);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { nativeMissing = true; }
        }
        size = RandomAccess.GetLength(handle);
        return FileKind.Regular;
    }

    static FileKind Decode(byte[] buf, out long size)
    {
        int mode = BitConverter.ToInt32(buf, ModeOffset);
        size = BitConverter.ToInt64(buf, SizeOffset);
        return (mode & TypeMask) switch
        {
            TypeRegular => FileKind.Regular,
            TypeDirectory => FileKind.Directory,
            _ => FileKind.Other,
        };
    }

    static FileKind FromFileInfo(string path, out long size)
    {
        size = 0;
        try
        {
            FileSystemInfo info = new FileInfo(path);
            if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            if (Directory.Exists(info.FullName)) return FileKind.Directory;
            if (!info.Exists || info is not FileInfo file) return FileKind.Missing;
            size = file.Length;
            return FileKind.Regular;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileKind.Missing;
        }
    }
}
