using Bendgrid.Levels;

namespace Bendgrid.Game.Tests;

/// <summary>Saves killed at random moments: the short form of `savekill 1000` of the level tool (see README).</summary>
public sealed class SaveKillTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-savekill-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }

    [Fact]
    public void A_save_killed_midway_leaves_the_old_or_the_new_record_and_no_temporary_file()
    {
        if (!OperatingSystem.IsLinux()) return; // the harness kills with SIGKILL
        Assert.Equal(0, SaveKill.Run(new[] { "savekill", "150", dir }));
    }
}
