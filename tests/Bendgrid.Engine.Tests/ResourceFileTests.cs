/*
 * Checks how FileResources loads a folder of content files, using real files in a temporary
 * directory that is new for each test. The constructor makes the Language folder and hooks a
 * listener into the shared Log; a test then writes its files, calls LoadAll and looks at both the
 * result and the captured lines. Dispose unhooks the listener before it deletes the folder.
 */
using Bendgrid.Engine;

namespace Bendgrid.Engine.Tests;

/// <summary>Content files on disk: namesakes and bytes that are not text.</summary>
public sealed class ResourceFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-res-" + Guid.NewGuid().ToString("N"));
    readonly List<string> log = new();
    readonly Action<LogLevel, string> listener;

    public ResourceFileTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "Language"));
        // Log is static, so lines may come from other threads; hence the lock, and hence tests
        // search for their line instead of counting lines.
        listener = (_, m) => { lock (log) log.Add(m); };
        Log.WriteToConsole = false;
        Log.AddListener(listener);
    }

    public void Dispose()
    {
        Log.RemoveListener(listener);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_json_file_wins_over_a_namesake_and_the_namesake_is_named_in_a_warning()
    {
        File.WriteAllText(Path.Combine(dir, "Language", "English.json"), "{\"key\":[\"ok\"],\"text\":[\"OK\"]}");
        File.WriteAllText(Path.Combine(dir, "Language", "English.txt"), "not the table");
        var all = new FileResources(dir).LoadAll("Language/");
        TextResource only = Assert.Single(all);
        Assert.Equal(("English", "{\"key\":[\"ok\"],\"text\":[\"OK\"]}"), (only.name, only.text));
        lock (log) Assert.Contains(log, l => l.Contains("English.txt and English.json share the name English; English.json is used."));
    }

    [Fact]
    public void A_file_that_is_not_utf8_is_skipped_with_its_name()
    {
        // "Level 2" in a single-byte code page: the é is one byte, 0xE9, which is no UTF-8
        File.WriteAllBytes(Path.Combine(dir, "Language", "Srpski.json"), new byte[] { 0x7B, 0x22, 0x4E, 0xE9, 0x22, 0x7D });
        Assert.Empty(new FileResources(dir).LoadAll("Language/"));
        lock (log) Assert.Contains(log, l => l.Contains("Language/Srpski.json is not UTF-8 text; skipped."));
    }
}
