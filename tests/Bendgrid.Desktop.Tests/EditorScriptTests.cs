/*
 * Runs two editor scripts from the docs in two game processes, each with its own data folder. The
 * first draws, rates, plays and saves a level; the second opens that level by its code and wins
 * it. The code constant ties them together: the first run must have saved exactly this code, and
 * nothing else passes to the second.
 */
namespace Bendgrid.Desktop.Tests;

public sealed class EditorScriptTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-editor-" + Guid.NewGuid().ToString("N"));

    public EditorScriptTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Copies a script from the docs with its screenshots sent to the test's folder: "shot
    /// docs/editor-win.png" becomes "shot", this folder and "/editor-win.png". Without that the run
    /// would write into the repository's docs.
    /// </summary>
    string Script(string name)
    {
        string script = Path.Combine(dir, name);
        File.WriteAllText(script, File.ReadAllText(RepoFiles.Docs(name)).Replace("shot docs/", "shot " + dir + "/", StringComparison.Ordinal));
        return script;
    }

    [Fact]
    public void A_level_drawn_rated_played_and_saved_in_the_editor_has_a_code_that_a_fresh_data_folder_plays_to_a_win()
    {
        string maker = Path.Combine(dir, "maker"), makerState = Path.Combine(dir, "maker.json");
        var r = GameProcess.Run(maker, "--fixed-step", "--ads", "none", "--today", "2027-01-02", "--state", makerState, "--script", Script("editor.txt"));
        Assert.True(r.ExitCode == 0, r.StdErr);
        using var state = System.Text.Json.JsonDocument.Parse(File.ReadAllText(makerState));
        Assert.Equal("MyLevels", state.RootElement.GetProperty("state").GetString());
        // the U of three sides from the line across its top, as the script draws it (the system clipboard is
        // shared with the other window tests running beside this one, so the code is read from the saved level)
        const string code = "BG1-SL9SEQRA8EK";
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(maker, "preferences.json")));
        // MyLevels is a string that itself holds JSON, so it is compared as raw text: "optimum"
        // must directly follow "code", with no spaces between.
        string saved = prefs.RootElement.GetProperty("strings").GetProperty("MyLevels").GetString()!;
        Assert.Contains("\"code\":\"" + code + "\",\"optimum\":2", saved, StringComparison.Ordinal);

        string friend = Path.Combine(dir, "friend"), friendState = Path.Combine(dir, "friend.json");
        r = GameProcess.Run(friend, "--fixed-step", "--ads", "none", "--today", "2027-01-02", "--play", code, "--state", friendState, "--script", Script("editor-code.txt"));
        Assert.True(r.ExitCode == 0, r.StdErr);
        using var won = System.Text.Json.JsonDocument.Parse(File.ReadAllText(friendState));
        Assert.Equal("Win", won.RootElement.GetProperty("state").GetString());
        foreach (string shot in new[] { "editor-rated.png", "editor-win.png", "editor-my-levels.png", "editor-code-win.png" })
            Assert.True(File.Exists(Path.Combine(dir, shot)), shot);
    }
}
