/*
 * Feeds random text and damaged copies of good text to the readers of levels, language files and
 * save records. Mutated supplies the near misses, which get deeper into a parser than pure noise
 * does. The save tests go through LoadRecord, then call SaveData and look in the store for the old
 * text. Language and save data land in static state, so those properties sample on one thread; the
 * level parser hands its result back directly and is sampled without that limit.
 */
using System.Text;
using Bendgrid.Engine;
using Bendgrid.Game;
using CsCheck;

namespace Bendgrid.Game.Tests;

/// <summary>
/// Random and mutated input into every parser that reads outside input: none throws, none hangs, and what
/// is accepted keeps the rules the board relies on.
/// </summary>
public class ParserPropertyTests
{
    /// <summary>
    /// Fills all five lists of a level, so that edits can damage each of them.
    /// </summary>
    const string GoodLevel = "{\"goal_line\": [[6, 2], [2, 8], [8, 14]], \"init_line\": [[6, 8], [8, 14]], \"tips\": [[6, 8, 2]], \"init_line_2\": [[16, 18]], \"tips_2\": [[16, 18, 12]]}";
    /// <summary>
    /// Mostly characters that mean something in JSON, so an edit tends to hit the grammar; the null
    /// and control characters test what may not stand there.
    /// </summary>
    const string JsonBits = "{}[],:\"0123456789-.eE \\u\0\n\ttruefalsenul_abcxyz";

    /// <summary>A text made from <paramref name="seed"/> by up to a dozen random edits: the shape of real damage.</summary>
    static Gen<string> Mutated(string seed) =>
        Gen.Select(Gen.Int[1, 12], Gen.UInt).Select((edits, salt) =>
        {
            // The text depends only on the seed, the edit count and the salt, so a failing case
            // can be reproduced from the generated values.
            var rng = new Random((int)salt);
            var sb = new StringBuilder(seed);
            for (int i = 0; i < edits; i++)
            {
                // The position is at most Length - 1, so it is valid for removing and replacing
                // too. The guards below matter only for a seed short enough to be emptied by the
                // edits.
                int at = sb.Length == 0 ? 0 : rng.Next(sb.Length);
                switch (rng.Next(4))
                {
                    case 0: sb.Insert(at, JsonBits[rng.Next(JsonBits.Length)]); break;
                    case 1: if (sb.Length > 0) sb.Remove(at, 1); break;
                    case 2: if (sb.Length > 0) sb[at] = JsonBits[rng.Next(JsonBits.Length)]; break;
                    // Repeats a piece of 1 to 19 characters in place, cut off at the end of the
                    // text: for "ab" with at = 1 the length is 1 and the result is "abb". On an
                    // empty text the length is 0 and nothing changes.
                    default: int len = Math.Min(sb.Length - at, rng.Next(1, 20)); sb.Insert(at, sb.ToString(at, len)); break;
                }
            }
            return sb.ToString();
        });

    static readonly Gen<string> AnyText = Gen.OneOf(Gen.String, Mutated(GoodLevel), Gen.String[Gen.Char["[]{},:0123456789\""], 0, 200]);

    [Fact]
    public void A_level_text_is_either_refused_with_a_reason_or_gives_a_board_the_rules_allow()
    {
        AnyText.Sample(text =>
        {
            if (!LoadDataControl.TryParse(text, out LevelModule? m, out string? problem))
            {
                // A refusal must say why; an empty reason fails the property just as an exception
                // would.
                Assert.False(string.IsNullOrEmpty(problem));
                return;
            }
            Assert.NotEmpty(m!.goal_line);
            Assert.NotEmpty(m.init_line);
            foreach (List<List<int>>? list in new[] { m.goal_line, m.init_line, m.tips, m.init_line_2, m.tips_2 })
                foreach (List<int> entry in list ?? new())
                {
                    Assert.All(entry, id => Assert.InRange(id, 0, 24));
                    // Reading the first two ids also proves that the entry has at least two, since
                    // a shorter one would throw here.
                    Assert.NotEqual(entry[0], entry[1]);
                }
        }, iter: 20_000);
    }

    [Fact]
    public void A_language_file_of_any_text_loads_or_is_skipped()
    {
        Gen.OneOf(Gen.String, Mutated("{\"key\": [\"Continue\", \"ok\"], \"text\": [\"Continue\", \"OK\"]}")).Sample(text =>
        {
            var res = new MemoryResources().Add("Language/English", text);
            var host = new HeadlessHost(new WorldOptions { Resources = res });
            Log.WriteToConsole = false;
            LoadDataControl.LoadLanguage();
            // No entry means the file was skipped, which is allowed. A file that is taken must
            // have as many texts as keys.
            if (LanguageManager.languageDict.TryGetValue(Language.English, out LanguageDataModule? t))
                Assert.Equal(t.key.Count, t.text.Count);
            // Keeps the host from being collected while the static loaders may still depend on it.
            GC.KeepAlive(host);
        }, iter: 3_000, threads: 1);
    }

    /// <summary>The game's save record read from a store that holds <paramref name="text"/> under "Data".</summary>
    static (DataSaveModule save, Preferences prefs, HeadlessHost host) LoadRecord(string text)
    {
        var prefs = new Preferences();
        prefs.SetString(GameManager.DataKey, text);
        prefs.SetInt(GameManager.FirstKey, 1);
        var host = new HeadlessHost(new WorldOptions { Preferences = prefs, Resources = new MemoryResources() });
        Log.WriteToConsole = false;
        // The call takes no arguments and finds the store through the host's world, so the host
        // has to be created first.
        GameManager.LoadDataSave();
        return (GameManager.dataSave, prefs, host);
    }

    /// <summary>
    /// Tells whether the plain deserializer accepts the text; any exception counts as no. Such a
    /// text may be written over without a copy.
    /// </summary>
    static bool ReadsAsRecord(string text)
    {
        try { JsonMapper.FromJson(text, GameJson.Default.DataSaveModule); return true; }
        catch (Exception) { return false; }
    }

    [Fact]
    public void A_save_record_of_any_text_starts_the_game_without_losing_the_text()
    {
        Gen.OneOf(Gen.String, Mutated("{\"normalLevelMax\":7,\"copyLevelMax\":1,\"doubleLevelMax\":1,\"hintCount\":3,\"coinCount\":120}")).Sample(text =>
        {
            var (save, prefs, host) = LoadRecord(text);
            Assert.True(save.coinCount >= 0 && save.hintCount >= 0, $"coins {save.coinCount}, hints {save.hintCount} from {text}");
            Assert.True(save.normalLevelMax >= 1 && save.copyLevelMax >= 1 && save.doubleLevelMax >= 1, $"progress below level 1 from {text}");
            GameManager.SaveData(); // the next save writes the record over the old text
            bool kept = false;
            // Looks under every key, because an unreadable text is moved to another key and not
            // left under "Data".
            foreach (string key in prefs.StringKeys) kept |= prefs.GetString(key) == text;
            Assert.True(kept || text.Length == 0 || ReadsAsRecord(text), // an empty text is no record at all
                $"the text {text} was neither read nor kept");
            GC.KeepAlive(host);
        }, iter: 3_000, threads: 1);
    }

    // found by the property above (seeds 24yNrP3iEWo5 and 21fjudFZkLB1): fields under misspelt keys, a trailing comma
    [Theory]
    [InlineData("{\"n,ormalLevelMax\":7,\"copyLevelMaxopyLevelMaxyLevelMax\":1,\"doubleLevelMax\":1,\"hintCountr\":3,\"coinCo2nt\":120,}")]
    [InlineData("{\"normalLevelMax\":7,\"copyLevelMax\":1,\"doubfleLevelMax\":1,\"hintCunt\":3,\"coinCount\":120,}")]
    public void A_record_that_lacks_fields_is_kept_before_the_next_save_writes_over_it(string text)
    {
        var (_, prefs, host) = LoadRecord(text);
        GameManager.SaveData();
        // The copy lies under "Data.unreadable." plus a suffix and must equal the old text
        // exactly, so that nothing in it is lost.
        Assert.Contains(prefs.StringKeys, k => k.StartsWith(GameManager.DataKey + ".unreadable.", StringComparison.Ordinal) && prefs.GetString(k) == text);
        GC.KeepAlive(host);
    }

    /// <summary>
    /// Coins and hints must end at 0 or more and levels at 1 or more. Each record also lacks some
    /// fields, and those must come out in range as well.
    /// </summary>
    [Theory]
    [InlineData("{\"normalLevelMax\":7,\"hintCount\":-3,\"coinCount\":-120}")]
    [InlineData("{\"normalLevelMax\":0,\"copyLevelMax\":-4,\"doubleLevelMax\":1}")]
    public void Counts_out_of_range_in_a_record_are_brought_back_into_it(string text)
    {
        var (save, _, host) = LoadRecord(text);
        Assert.True(save.coinCount >= 0 && save.hintCount >= 0 && save.normalLevelMax >= 1 && save.copyLevelMax >= 1 && save.doubleLevelMax >= 1);
        GC.KeepAlive(host);
    }
}
