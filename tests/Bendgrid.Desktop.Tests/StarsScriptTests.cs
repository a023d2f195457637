/*
 * Plays the documented solving script through the real executable and checks what it leaves on
 * disk. The script is copied into a temporary directory that also serves as the game's data
 * directory, so the state file, the preferences and the screenshots all end up there and are
 * deleted with it.
 */
namespace Bendgrid.Desktop.Tests;

public sealed class StarsScriptTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-stars-" + Guid.NewGuid().ToString("N"));

    public StarsScriptTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_documented_optimal_solve_keeps_three_stars_for_normal_level_1_beside_the_record()
    {
        string script = Path.Combine(dir, "stars.txt");
        // Only the shot paths change, from docs/ to the temporary directory, so the run leaves the
        // documentation's pictures alone. The file checks at the end rely on this.
        File.WriteAllText(script, File.ReadAllText(RepoFiles.Docs("stars.txt")).Replace("shot docs/", "shot " + dir + "/", StringComparison.Ordinal));
        string state = Path.Combine(dir, "state.json");
        var r = GameProcess.Run(dir, "--fixed-step", "--ads", "none", "--state", state, "--script", script);
        Assert.True(r.ExitCode == 0, r.StdErr);

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(state));
        Assert.Equal("SelectLevel", doc.RootElement.GetProperty("state").GetString());
        Assert.Equal(0, doc.RootElement.GetProperty("bends").GetInt32()); // level 2 laid out, untouched
        Assert.True(doc.RootElement.GetProperty("optimum").GetInt32() >= 1);
        Assert.True(doc.RootElement.GetProperty("goal").GetArrayLength() >= 1);

        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "preferences.json")));
        var strings = prefs.RootElement.GetProperty("strings");
        // The stars are JSON kept inside a string preference, one entry per mode; modes not played
        // stay empty.
        Assert.Equal("{\"Normal\":\"3\",\"Copy\":\"\",\"Double\":\"\"}", strings.GetProperty("Stars").GetString());
        // Solving level 1 raises the highest Normal level to 2. Only the start of the record is
        // compared, so its other fields may vary.
        Assert.StartsWith("{\"normalLevelMax\":2,", strings.GetProperty("Data").GetString());
        foreach (string shot in new[] { "stars-hud.png", "stars-win.png", "stars-level-select.png" })
            Assert.True(File.Exists(Path.Combine(dir, shot)), shot);
    }
}
