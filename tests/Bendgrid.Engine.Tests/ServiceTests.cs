/*
 * Exercises Preferences, JsonMapper, JsonTree and RichText through their public calls. The
 * preference tests work on a real file in a temporary folder, while the parsers get literal
 * strings. The class has to be partial because the nested RecordJson is completed by the
 * System.Text.Json source generator.
 */
using Bendgrid.Engine;

namespace Bendgrid.Engine.Tests;

public sealed partial class ServiceTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never touch the disk leave no folder, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Preferences_round_trip_through_the_file()
    {
        string path = Path.Combine(dir, "prefs.json");
        // Nothing has created the folder yet, so the store itself has to make it by the time Flush
        // writes.
        var p = new Preferences(path);
        p.SetString("Data", "{\"a\":1}");
        p.SetInt("First", 1);
        p.Flush();
        // A second instance has to load from disk, so the values below prove what was written, not
        // what the first one held in memory.
        var again = new Preferences(path);
        Assert.Equal("{\"a\":1}", again.GetString("Data"));
        Assert.Equal(1, again.GetInt("First"));
        Assert.False(again.HasKey("Other"));
    }

    [Fact]
    public void Unreadable_preferences_file_is_kept_aside_and_named_in_a_warning()
    {
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, "not json {");
        var warnings = new List<string>();
        void L(LogLevel lv, string m) { if (lv == LogLevel.Warning) warnings.Add(m); }
        Log.AddListener(L);
        // The listener goes even if the assertion throws, since Log outlives the test. Passing L
        // again works because delegates of the same method and target compare equal.
        try { Assert.False(new Preferences(path).HasKey("Data")); }
        finally { Log.RemoveListener(L); }

        string aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
        Assert.Equal("not json {", File.ReadAllText(aside));
        Assert.Contains(warnings, w => w.Contains(aside));
    }

    [System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
    [System.Text.Json.Serialization.JsonSerializable(typeof(Record))]
    internal sealed partial class RecordJson : System.Text.Json.Serialization.JsonSerializerContext;

    /// <summary>
    /// Declaration order is the order of the JSON keys, and the initial values are what a missing
    /// key leaves behind. System.Text.Json skips public fields unless IncludeFields is set, as it
    /// is on RecordJson.
    /// </summary>
    internal sealed class Record
    {
        public int count = 5;
        public Mode mode = Mode.B;
        public bool on = true;
        public string name = "x";
    }
    internal enum Mode { A, B }

    [Fact]
    public void Json_mapper_writes_fields_in_order_and_keeps_defaults_for_missing_keys()
    {
        Assert.Equal("{\"count\":5,\"mode\":1,\"on\":true,\"name\":\"x\"}", JsonMapper.ToJson(new Record(), RecordJson.Default.Record));
        // Only mode is given, so count stays 5 and on stays true; the unknown key extra is
        // skipped. Enums travel as numbers, 0 being Mode.A.
        Record r = JsonMapper.FromJson("{\"mode\":0,\"extra\":[1,2]}", RecordJson.Default.Record);
        Assert.Equal((5, Mode.A, true), (r.count, r.mode, r.on));
        // A quoted number is not converted to an int; it throws.
        Assert.Throws<System.Text.Json.JsonException>(() => JsonMapper.FromJson("{\"count\":\"7\"}", RecordJson.Default.Record));
    }

    [Fact]
    public void Json_tree_reads_fields_arrays_and_prints_nodes_back()
    {
        // Looser than strict JSON: a trailing comma, which adds no element (Count is 1), and a
        // comment running to the line's end.
        JsonTree t = JsonTree.Parse("{\"a\": [[1, \"6\"],], // note\n \"b\": 2}");
        JsonTree a = t.Field("a")!;
        Assert.Equal(1, a.Count);
        Assert.Equal("1", a[0][0].ToJson());
        Assert.Equal("\"6\"", a[0][1].ToJson());
        Assert.Null(t.Field("missing"));
    }

    [Fact]
    public void Rich_text_parses_colour_size_and_bold_and_keeps_broken_tags()
    {
        var runs = new List<TextRun>();
        RichText.Parse("Level <color=#FF0000><b>12</b></color> <size=30>x</size><oops>", runs);
        // A run holds a start and length into the source string, not its own text, so the same
        // literal is needed to read it back.
        string Text(TextRun r) => "Level <color=#FF0000><b>12</b></color> <size=30>x</size><oops>".Substring(r.start, r.length);
        // Known tags split the text and vanish, while the unknown one stays as literal text. Run 1
        // takes its colour and its bold from two nested tags.
        Assert.Equal(new[] { "Level ", "12", " ", "x", "<oops>" }, runs.Select(Text));
        Assert.Equal(new Color(1, 0, 0), runs[1].color);
        Assert.True(runs[1].bold);
        Assert.Equal(30f, runs[3].size);
        Assert.Null(runs[4].color);
    }
}
