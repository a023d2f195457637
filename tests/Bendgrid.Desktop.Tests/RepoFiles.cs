namespace Bendgrid.Desktop.Tests;

/// <summary>Files of the repository the tests run from: the documented scripts the README points at.</summary>
internal static class RepoFiles
{
    public static string Docs(string file)
    {
        for (string? d = AppContext.BaseDirectory; d != null; d = Path.GetDirectoryName(d))
            if (File.Exists(Path.Combine(d, "Bendgrid.slnx"))) return Path.Combine(d, "docs", file);
        throw new InvalidOperationException("no repository above the tests");
    }
}
