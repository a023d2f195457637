/*
 * Runs SafeFile against real files, links, devices and pipes. Places names each setup with the
 * kind and message expected, and the theory builds that setup under a fresh temporary folder,
 * reads it with a bound of 100 bytes and expects null bytes. The last test covers the reads that
 * succeed and the strict text decoding on top of them.
 */
using System.Runtime.InteropServices;
using Bendgrid.Engine;

namespace Bendgrid.Engine.Tests;

/// <summary>Reads of files the game does not control: only regular files, never past their bound, never blocking.</summary>
public sealed class SafeFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-safefile-" + Guid.NewGuid().ToString("N"));

    public SafeFileTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Makes a named pipe through libc, as .NET has no managed call for it. The fifo row is added
    /// only off Windows, so the import is not resolved there.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static TheoryData<string, FileKind, string> Places()
    {
        var rows = new TheoryData<string, FileKind, string>
        {
            // what is there, the kind found, what the problem says
            { "missing", FileKind.Missing, "it does not exist" },
            { "directory", FileKind.Directory, "it is a directory, not a file" },
            { "too large", FileKind.Regular, "it is larger than 100 bytes (101)" },
        };
        // The rows below need Unix devices, pipes or links, so Windows runs just the three above.
        if (OperatingSystem.IsWindows()) return rows;
        rows.Add("/dev/zero", FileKind.Other, "not a regular file");
        rows.Add("/dev/urandom", FileKind.Other, "not a regular file");
        rows.Add("link to /dev/zero", FileKind.Other, "not a regular file");
        rows.Add("fifo", FileKind.Other, "not a regular file");
        rows.Add("dangling link", FileKind.Missing, "it does not exist");
        rows.Add("link loop", FileKind.LinkLoop, "a loop of links");
        return rows;
    }

    [Theory, MemberData(nameof(Places))]
    public async Task What_is_not_a_regular_file_within_its_bound_is_refused_at_once(string what, FileKind kind, string said)
    {
        string path = Path.Combine(dir, "file");
        switch (what)
        {
            case "directory": Directory.CreateDirectory(path); break;
            // One byte over the bound of 100; the kind still comes back as Regular, so callers
            // must look at the bytes or the problem too.
            case "too large": File.WriteAllBytes(path, new byte[101]); break;
            case "/dev/zero" or "/dev/urandom": path = what; break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // C# has no octal literals, so the mode is parsed in base 8. Opening a pipe that has
            // no writer normally blocks, which is what the time limit further down is for.
            case "fifo": Assert.Equal(0, mkfifo(path, Convert.ToUInt32("644", 8))); break;
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(dir, "nothing")); break;
            case "link loop":
                File.CreateSymbolicLink(path, path + "2");
                File.CreateSymbolicLink(path + "2", path);
                break;
        }
        // Reads on a worker so that a blocking read fails the test after ten seconds instead of
        // hanging it: WhenAny returns the first to finish, and that must be the read.
        var read = Task.Run(() => (bytes: SafeFile.TryRead(path, 100, out FileKind k, out string? problem), k, problem));
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))));
        var (bytes, found, problem) = await read;
        Assert.Null(bytes);
        Assert.Equal(kind, found);
        Assert.Contains(said, problem);
    }

    [Fact]
    public void A_regular_file_and_one_behind_a_link_read_whole_and_text_is_strict_utf8()
    {
        string path = Path.Combine(dir, "file");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'o', (byte)'k']);
        File.CreateSymbolicLink(path + ".link", path);
        // The file is exactly five bytes, so the bound is inclusive. Raw bytes keep the three-byte
        // UTF-8 mark; the text read below drops it.
        Assert.Equal(5, SafeFile.TryRead(path + ".link", 5, out FileKind kind, out _)!.Length);
        Assert.Equal(FileKind.Regular, kind);
        Assert.Equal("ok", SafeFile.TryReadText(path, 100, out _, out _));

        // 0xFF occurs nowhere in valid UTF-8, and the reported offset counts from zero.
        File.WriteAllBytes(path, [(byte)'o', 0xFF, (byte)'k']);
        Assert.Null(SafeFile.TryReadText(path, 100, out _, out string? problem));
        Assert.Equal("it is not UTF-8 text (a bad byte at offset 1)", problem);
    }
}
