using System.Runtime.InteropServices;

namespace Bendgrid.Engine;

/// <summary>What a path names once its links are followed.</summary>
public enum FileKind { Missing, Regular, Directory, Other, Denied, LinkLoop }

/// <summary>
/// Reads of files the game does not control (its saves, its window state, a script, a cached download),
/// with a bound: only a regular file (after links) is read, never more than the size given for its kind.
/// A FIFO, a device or a socket is refused before anything is read from it, so no read blocks a start or
/// fills the memory. Nothing here throws on the file's account.
/// </summary>
public static class SafeFile
{
    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/>, or null with what was wrong.</summary>
    public static byte[]? TryRead(string path, int maxBytes, out FileKind kind, out string? problem)
    {
        try
        {
            return OperatingSystem.IsLinux() ? ReadLinux(path, maxBytes, out kind, out problem) : ReadPortable(path, maxBytes, out kind, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            kind = e is UnauthorizedAccessException ? FileKind.Denied : FileKind.Other;
            problem = $"it cannot be read ({e.Message})";
            return null;
        }
    }

    static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>As <see cref="TryRead"/>, decoded as strict UTF-8 (a byte order mark is dropped); bytes that are not UTF-8 are a problem, never U+FFFD.</summary>
    public static string? TryReadText(string path, int maxBytes, out FileKind kind, out string? problem)
    {
        byte[]? bytes = TryRead(path, maxBytes, out kind, out problem);
        if (bytes == null) return null;
        return TryDecode(bytes, out string? text, out problem) ? text : null;
    }

    /// <summary>Strict UTF-8, a leading byte order mark dropped.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out string? text, out string? problem)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        try
        {
            text = StrictUtf8.GetString(bytes);
            problem = null;
            return true;
        }
        catch (System.Text.DecoderFallbackException e)
        {
            text = null;
            problem = $"it is not UTF-8 text (a bad byte at offset {e.Index})";
            return false;
        }
    }

    /// <summary>What the path names after its links; a path that cannot be looked at is <see cref="FileKind.Denied"/>.</summary>
    public static FileKind KindOf(string path)
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                var buffer = new byte[StatxSize];
                if (statx(AtFdCwd, path, 0, StatxType, buffer) == 0) return KindOfMode(buffer);
                return KindOfErrno(Marshal.GetLastPInvokeError());
            }
            if (Directory.Exists(path)) return FileKind.Directory;
            var info = new FileInfo(path);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true }) return FileKind.Missing;
            if (!info.Exists) return FileKind.Missing;
            return info.Length > 0 ? FileKind.Regular : FileKind.Other;
        }
        catch (IOException) { return FileKind.LinkLoop; }
        catch (UnauthorizedAccessException) { return FileKind.Denied; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return File.Exists(path) ? FileKind.Regular : Directory.Exists(path) ? FileKind.Directory : FileKind.Missing; }
    }

    /// <summary>A plain reason for a kind that is not read, for log lines.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "it does not exist",
        FileKind.Directory => "it is a directory, not a file",
        FileKind.Other => "it is not a regular file (a device, a FIFO or a socket)",
        FileKind.Denied => "it cannot be read (permission denied)",
        FileKind.LinkLoop => "it is a loop of links",
        _ => "it is a regular file",
    };

    static byte[]? ReadLinux(string path, int maxBytes, out FileKind kind, out string? problem)
    {
        // Looked at before it is opened: opening a device (a tape, a terminal) can act on it by itself.
        var before = new byte[StatxSize];
        try
        {
            if (statx(AtFdCwd, path, 0, StatxType, before) != 0)
            {
                kind = KindOfErrno(Marshal.GetLastPInvokeError());
                problem = Describe(kind);
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ReadPortable(path, maxBytes, out kind, out problem); }
        kind = KindOfMode(before);
        if (kind != FileKind.Regular) { problem = Describe(kind); return null; }
        int fd;
        try { fd = open(path, ORdOnly | ONonBlock | OCloExec); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ReadPortable(path, maxBytes, out kind, out problem); }
        if (fd < 0)
        {
            kind = KindOfErrno(Marshal.GetLastPInvokeError());
            problem = Describe(kind);
            return null;
        }
        using var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        var buffer = new byte[StatxSize];
        if (statx(fd, "", AtEmptyPath, StatxType | StatxSizeMask, buffer) != 0)
        {
            kind = FileKind.Other;
            problem = "its kind cannot be told";
            return null;
        }
        kind = KindOfMode(buffer);
        if (kind != FileKind.Regular) { problem = Describe(kind); return null; }
        long size = BitConverter.ToInt64(buffer, 40);
        return ReadBounded(handle, size, maxBytes, out problem);
    }

    static byte[]? ReadPortable(string path, int maxBytes, out FileKind kind, out string? problem)
    {
        kind = KindOf(path);
        if (kind != FileKind.Regular) { problem = Describe(kind); return null; }
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return ReadBounded(handle, RandomAccess.GetLength(handle), maxBytes, out problem);
    }

    // The size may change under us; never read past the bound whatever the file claims.
    static byte[]? ReadBounded(Microsoft.Win32.SafeHandles.SafeFileHandle handle, long size, int maxBytes, out string? problem)
    {
        if (size > maxBytes) { problem = $"it is larger than {maxBytes} bytes ({size})"; return null; }
        var data = new byte[Math.Min(maxBytes + 1L, Math.Max(size + 1, 1))];
        int filled = 0;
        while (true)
        {
            if (filled == data.Length)
            {
                if (data.Length > maxBytes) { problem = $"it grew past {maxBytes} bytes while being read"; return null; }
                Array.Resize(ref data, (int)Math.Min(maxBytes + 1L, data.Length * 2L));
            }
            int n = RandomAccess.Read(handle, data.AsSpan(filled), filled);
            if (n <= 0) break;
            filled += n;
        }
        problem = null;
        return filled == data.Length ? data : data[..filled];
    }

    static FileKind KindOfMode(byte[] statxBuffer) =>
        (BitConverter.ToUInt16(statxBuffer, 28) & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            _ => FileKind.Other,
        };

    static FileKind KindOfErrno(int errno) => errno switch
    {
        2 or 20 => FileKind.Missing, // ENOENT, ENOTDIR
        1 or 13 => FileKind.Denied,  // EPERM, EACCES
        40 => FileKind.LinkLoop,     // ELOOP
        _ => FileKind.Other,
    };

    // The flags and the statx layout are the same on every Linux architecture (x86-64, arm64).
    const int ORdOnly = 0, ONonBlock = 0x800, OCloExec = 0x80000;
    const int AtFdCwd = -100, AtEmptyPath = 0x1000;
    const uint StatxType = 0x1, StatxSizeMask = 0x200;
    const int StatxSize = 256;

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
