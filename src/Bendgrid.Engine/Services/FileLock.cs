using System.Runtime.InteropServices;

namespace Bendgrid.Engine;

/// <summary>
/// An advisory lock that other running copies of the game respect: <c>flock</c> on a lock file beside the
/// file it guards. It is the kernel's, so it ends with its process however that ends (a kill included),
/// and it is taken on our own descriptor: .NET's FileShare emulation takes a shared <c>flock</c> on every
/// file it opens and can be switched off by an environment variable, neither of which may touch this one.
/// Elsewhere than Linux a FileShare.None open of the lock file serves.
/// </summary>
public sealed class FileLock : IDisposable
{
    int fd = -1;
    FileStream? stream;

    FileLock() { }

    /// <summary>The lock, waiting at most <paramref name="wait"/> for another holder; null (with why) when it cannot be had.</summary>
    public static FileLock? TryAcquire(string lockPath, TimeSpan wait, out string? problem)
    {
        problem = null;
        // A lock file that is a link or anything but a regular file is not ours to open.
        FileKind kind = SafeFile.KindOf(lockPath);
        if (kind is not (FileKind.Missing or FileKind.Regular) || IsLink(lockPath))
        {
            problem = $"the lock file {lockPath} is left alone: {(IsLink(lockPath) ? "it is a link" : SafeFile.Describe(kind))}";
            return null;
        }
        var deadline = DateTime.UtcNow + wait;
        try
        {
            return OperatingSystem.IsLinux() ? AcquireLinux(lockPath, deadline, out problem) : AcquirePortable(lockPath, deadline, out problem);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return AcquirePortable(lockPath, deadline, out problem);
        }
    }

    static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (IOException) { return true; }
    }

    static FileLock? AcquireLinux(string lockPath, DateTime deadline, out string? problem)
    {
        int fd = open(lockPath, ORdWr | OCreat | OCloExec, Convert.ToInt32("644", 8));
        if (fd < 0) { problem = $"the lock file {lockPath} cannot be opened (errno {Marshal.GetLastPInvokeError()})"; return null; }
        while (true)
        {
            if (flock(fd, LockEx | LockNb) == 0) { problem = null; return new FileLock { fd = fd }; }
            int errno = Marshal.GetLastPInvokeError();
            if ((errno != EWouldBlock && errno != EIntr) || DateTime.UtcNow >= deadline)
            {
                _ = close(fd);
                problem = errno == EWouldBlock ? $"another copy of the game held {lockPath} too long" : $"the lock on {lockPath} failed (errno {errno})";
                return null;
            }
            Thread.Sleep(5);
        }
    }

    static FileLock? AcquirePortable(string lockPath, DateTime deadline, out string? problem)
    {
        while (true)
        {
            try
            {
                var s = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                problem = null;
                return new FileLock { stream = s };
            }
            catch (IOException e) when (DateTime.UtcNow < deadline) { _ = e; Thread.Sleep(5); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"the lock file {lockPath} cannot be had ({e.Message})";
                return null;
            }
        }
    }

    public void Dispose()
    {
        if (fd >= 0) { _ = close(fd); fd = -1; } // closing the descriptor releases the lock
        stream?.Dispose();
        stream = null;
    }

    const int ORdWr = 2, OCreat = 0x40, OCloExec = 0x80000;
    const int LockEx = 2, LockNb = 4;
    const int EWouldBlock = 11, EIntr = 4;

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);
}
