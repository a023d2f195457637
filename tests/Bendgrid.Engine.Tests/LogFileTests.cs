using Bendgrid.Engine;

namespace Bendgrid.Engine.Tests;

/// <summary>The log file stays under its bound whatever is written to it.</summary>
[Collection("log file")]
public sealed class LogFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.CloseFile();
        Directory.Delete(dir, recursive: true);
    }

    public static TheoryData<int, int> Writes => new()
    {
        // lines written, characters a line
        { 1, 10_000_000 },   // one huge line
        { 400, 5_000 },      // long lines that pass the bound between two of them
        { 30_000, 60 },      // many short lines
    };

    [Theory, MemberData(nameof(Writes))]
    public void The_file_never_passes_its_bound(int lines, int chars)
    {
        Log.WriteToConsole = false;
        Log.OpenFile(dir);
        string text = new('x', chars);
        string file = Path.Combine(dir, "bendgrid.log");
        for (int i = 0; i < lines; i++)
        {
            Log.Info(text);
            if (i % 97 == 0) Assert.InRange(new FileInfo(file).Length, 0, Log.MaxFileBytes);
        }
        Log.CloseFile();
        Assert.InRange(new FileInfo(file).Length, 1, Log.MaxFileBytes);
        if (File.Exists(file + ".1")) Assert.InRange(new FileInfo(file + ".1").Length, 1, Log.MaxFileBytes);
        if (chars > Log.MaxLineChars) Assert.Contains("more characters)", File.ReadAllText(file));
    }
}
