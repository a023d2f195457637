using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>The save record read field by field and merged field by field, on records written out in full.</summary>
public class SaveRecordTests
{
    const string Base = "{\"normalLevelMax\":5,\"copyLevelMax\":3,\"doubleLevelMax\":2,\"hintCount\":4,\"coinCount\":100,\"language\":0,\"isSoundOn\":true,\"isMusicOn\":true}";

    public static TheoryData<string?, string, string, string> Merges => new()
    {
        // the record when this copy last read or wrote it, this copy's, the one on disk, the merged record
        { Base,
          "{\"normalLevelMax\":6,\"copyLevelMax\":3,\"doubleLevelMax\":2,\"hintCount\":3,\"coinCount\":110,\"language\":0,\"isSoundOn\":true,\"isMusicOn\":true}",
          "{\"normalLevelMax\":5,\"copyLevelMax\":4,\"doubleLevelMax\":2,\"hintCount\":5,\"coinCount\":10,\"language\":0,\"isSoundOn\":true,\"isMusicOn\":true}",
          "{\"normalLevelMax\":6,\"copyLevelMax\":4,\"doubleLevelMax\":2,\"hintCount\":4,\"coinCount\":20,\"language\":0,\"isSoundOn\":true,\"isMusicOn\":true}" },
        // switches: this copy's when it changed them, else the disk's
        { Base,
          "{\"normalLevelMax\":5,\"copyLevelMax\":3,\"doubleLevelMax\":2,\"hintCount\":4,\"coinCount\":100,\"language\":0,\"isSoundOn\":false,\"isMusicOn\":true}",
          "{\"normalLevelMax\":5,\"copyLevelMax\":3,\"doubleLevelMax\":7,\"hintCount\":4,\"coinCount\":100,\"language\":1,\"isSoundOn\":true,\"isMusicOn\":false}",
          "{\"normalLevelMax\":5,\"copyLevelMax\":3,\"doubleLevelMax\":7,\"hintCount\":4,\"coinCount\":100,\"language\":1,\"isSoundOn\":false,\"isMusicOn\":false}" },
        // spending below what the other copy left: never below zero; a gain near the top saturates
        { Base,
          "{\"normalLevelMax\":5,\"copyLevelMax\":3,\"doubleLevelMax\":2,\"hintCount\":0,\"coinCount\":2147483647,\"language\":0,\"isSoundOn\":true,\"isMusicOn\":true}",
          "{\"normalLevelMax\":5,\"copyLevelMax\":3,\"doubleLevelMax\":2,\"hintCount\":1,\"coinCount\":1000,\"language\":0,\"isSoundOn\":true,\"isMusicOn\":true}",
          "{\"normalLevelMax\":5,\"copyLevelMax\":3,\"doubleLevelMax\":2,\"hintCount\":0,\"coinCount\":2147483647,\"language\":0,\"isSoundOn\":true,\"isMusicOn\":true}" },
        // no record when this copy started: the disk's counters and switches, the higher levels
        { null,
          "{\"normalLevelMax\":1,\"copyLevelMax\":1,\"doubleLevelMax\":1,\"hintCount\":3,\"coinCount\":0,\"language\":0,\"isSoundOn\":true,\"isMusicOn\":true}",
          "{\"normalLevelMax\":4,\"copyLevelMax\":1,\"doubleLevelMax\":1,\"hintCount\":2,\"coinCount\":30,\"language\":0,\"isSoundOn\":false,\"isMusicOn\":true}",
          "{\"normalLevelMax\":4,\"copyLevelMax\":1,\"doubleLevelMax\":1,\"hintCount\":2,\"coinCount\":30,\"language\":0,\"isSoundOn\":false,\"isMusicOn\":true}" },
    };

    [Theory, MemberData(nameof(Merges))]
    public void Two_copies_records_merge_field_by_field(string? baseText, string mine, string disk, string merged) =>
        Assert.Equal(merged, SaveRecord.Merge(baseText, mine, disk));

    public static TheoryData<string, string, string> Reads => new()
    {
        // a stored record, the fields that read, what it names as not read
        { "{\"language\":7,\"isSoundOn\":true}", "isSoundOn", "language is 7, not a language (0 or 1)" },
        { "{\"language\":\"0\",\"hintCount\":1e2}", "", "language is \"0\", not a language (0 or 1); hintCount is 1e2, not a 32-bit whole number" },
        { "{\"isMusicOn\":\"true\",\"coinCount\":-0}", "coinCount", "isMusicOn is \"true\", not true or false" },
        { "{\"normalLevelMax\":3,\"normalLevelMax\":4}", "normalLevelMax", "the key \"normalLevelMax\" is given twice; the last value is kept" },
    };

    [Theory, MemberData(nameof(Reads))]
    public void A_field_reads_only_as_its_own_type(string text, string read, string problems)
    {
        var d = new DataSaveModule();
        var found = new List<string>();
        HashSet<string> ok = SaveRecord.Read(text, d, found);
        Assert.Equal(read, string.Join(" ", SaveRecord.Fields.Where(ok.Contains)));
        Assert.Equal(problems, string.Join("; ", found));
        if (ok.Contains("normalLevelMax")) Assert.Equal(4, d.normalLevelMax);
        Assert.Equal(Language.English, d.language);
    }
}
