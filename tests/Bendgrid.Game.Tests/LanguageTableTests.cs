using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>A language file whose two arrays do not pair up is left out whole, with a line that says why.</summary>
public class LanguageTableTests
{
    [Theory]
    [InlineData("{\"key\":[\"Continue\",\"ok\"],\"text\":[\"Nastavi\"]}")]
    [InlineData("{\"key\":[\"Continue\"],\"text\":[\"Nastavi\",\"U redu\"]}")]
    [InlineData("{\"text\":[\"Nastavi\"]}")]
    public void A_table_whose_keys_and_texts_differ_in_number_is_skipped(string srpski)
    {
        var res = new MemoryResources().Add("Language/English", GameFixture.Shipped.Load("Language/English")!).Add("Language/Srpski", srpski);
        var (_, log) = GameFixture.Start(resources: res);
        Assert.Contains("Warning: Language file \"Language/Srpski\" needs \"key\" and \"text\" arrays of one length; skipped.", log);
        Assert.False(LanguageManager.languageDict.ContainsKey(Language.Srpski));
        Assert.True(LanguageManager.languageDict.ContainsKey(Language.English));
    }
}
