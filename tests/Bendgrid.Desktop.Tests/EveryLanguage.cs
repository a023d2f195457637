namespace Bendgrid.Desktop.Tests;

/// <summary>Every language the game ships, at each text size: the rows of the tests that look at texts in the window.</summary>
public static class EveryLanguage
{
    public static TheoryData<string, string> AtEachTextSize => new()
    {
        { "English", "Normal" }, { "Srpski", "Normal" }, { "Deutsch", "Normal" },
        { "English", "Large" }, { "Srpski", "Large" }, { "Deutsch", "Large" },
    };
}
