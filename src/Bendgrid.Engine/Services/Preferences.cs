namespace Bendgrid.Engine;

/// <summary>
/// Key-value preferences with string and integer keys, kept in memory and written as one JSON file
/// (<c>{"strings":{…},"ints":{…}}</c>) by <see cref="SavedFile.Flush"/>, with every guarantee of a
/// <see cref="SavedFile"/>: progress must survive any file.
/// </summary>
public sealed class Preferences : SavedFile
{
    /// <summary>Bound of a preferences file or its backup; a larger one is not read.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>A store kept only in memory.</summary>
    public Preferences() : base(null, SavedLayout.Sections, "Preferences", MaxFileBytes) { }

    public Preferences(string filePath) : base(filePath, SavedLayout.Sections, "Preferences", MaxFileBytes) { }
}
