namespace Bendgrid.Engine;

/// <summary>A read-only text resource: its name is the file name without extension.</summary>
public readonly record struct TextResource(string name, string text);

/// <summary>Read-only text the game ships with, addressed by folder paths like "LevelData/NormalMode/".</summary>
public interface IResources
{
    /// <summary>Every text directly under the folder, in name order.</summary>
    IReadOnlyList<TextResource> LoadAll(string folder);
    /// <summary>One text by path without extension, or null.</summary>
    string? Load(string path);
}

/// <summary>
/// Resources as files under a content folder. A file that cannot be read
/// (a dangling link, no permission, not a regular file) is named in an error and left out.
/// </summary>
public sealed class FileResources : IResources
{
    readonly string root;

    public FileResources(string root) => this.root = Path.GetFullPath(root);

    public IReadOnlyList<TextResource> LoadAll(string folder)
    {
        string dir = Resolve(folder);
        if (!Directory.Exists(dir)) return Array.Empty<TextResource>();
        var files = Directory.GetFiles(dir);
        Array.Sort(files, StringComparer.Ordinal);
        var list = new List<TextResource>(files.Length);
        foreach (string f in files)
        {
            string stem = Path.GetFileNameWithoutExtension(f);
            string chosen = Preferred(files, stem);
            if (chosen != f)
            {
                Log.Warning($"Resource files {folder.TrimEnd('/')}/{Path.GetFileName(f)} and {Path.GetFileName(chosen)} share the name {stem}; {Path.GetFileName(chosen)} is used.");
                continue;
            }
            if (TryRead(folder, f, out string text)) list.Add(new TextResource(stem, text));
        }
        return list;
    }

    /// <summary>Of files that share a name, the .json one, else the first in name order.</summary>
    static string Preferred(string[] files, string stem)
    {
        string? first = null;
        foreach (string f in files)
        {
            if (Path.GetFileNameWithoutExtension(f) != stem) continue;
            if (f.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return f;
            first ??= f;
        }
        return first!;
    }

    public string? Load(string path)
    {
        string full = Resolve(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir == null || !Directory.Exists(dir)) return null;
        string stem = Path.GetFileName(full);
        foreach (string f in Directory.GetFiles(dir))
            if (Path.GetFileNameWithoutExtension(f) == stem) return TryRead(Path.GetDirectoryName(path) ?? "", f, out string text) ? text : null;
        return null;
    }

    /// <summary>Far beyond any level, language or settings file the game ships; a bound for a damaged content folder.</summary>
    public const int MaxFileBytes = 8 << 20;

    static bool TryRead(string folder, string file, out string text)
    {
        string name = folder.TrimEnd('/') + "/" + Path.GetFileName(file);
        // A FIFO or a device would block or never end: only a regular file is opened, and read up to the bound.
        string? read = SafeFile.TryReadText(file, MaxFileBytes, out FileKind kind, out string? problem);
        text = read ?? "";
        if (read != null && read.Length > 0) return true;
        string why = read != null ? "is empty or not a regular file"
            : kind switch
            {
                FileKind.Missing => "is a link to nothing",
                FileKind.Other => "is empty or not a regular file",
                FileKind.Regular when problem!.StartsWith("it is not UTF-8", StringComparison.Ordinal) => "is not UTF-8 text",
                _ => $"cannot be read ({problem})",
            };
        Log.Error($"Resource file {name} {why}; skipped.");
        return false;
    }

    // Resource paths come from game code, but never let one climb out of the content folder.
    string Resolve(string relative)
    {
        string full = Path.GetFullPath(Path.Combine(root, relative.TrimStart('/')));
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"Resource path '{relative}' leaves the content folder.");
        return full;
    }
}

/// <summary>Resources held in memory, for tests and tools.</summary>
public sealed class MemoryResources : IResources
{
    readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    /// <summary>Adds a text at "folder/name" (no extension).</summary>
    public MemoryResources Add(string path, string text) { files[path.TrimStart('/')] = text; return this; }

    public IReadOnlyList<TextResource> LoadAll(string folder)
    {
        string prefix = folder.TrimStart('/');
        if (prefix.Length > 0 && !prefix.EndsWith('/')) prefix += "/";
        var list = new List<TextResource>();
        foreach (var (path, text) in files)
            if (path.StartsWith(prefix, StringComparison.Ordinal) && path.IndexOf('/', prefix.Length) < 0)
                list.Add(new TextResource(path[prefix.Length..], text));
        list.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
        return list;
    }

    public string? Load(string path) => files.TryGetValue(path.TrimStart('/'), out var t) ? t : null;
}
