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

    static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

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

    static bool TryRead(string folder, string file, out string text)
    {
        text = "";
        string name = folder.TrimEnd('/') + "/" + Path.GetFileName(file);
        try
        {
            // A FIFO or a device would block or never end; they report no length, like an empty file,
            // which holds no resource either. Opening only after this check keeps start-up from hanging.
            var info = new FileInfo(file);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true })
            { Log.Error($"Resource file {name} is a link to nothing; skipped."); return false; }
            if (info.Length == 0) { Log.Error($"Resource file {name} is empty or not a regular file; skipped."); return false; }
            text = File.ReadAllText(file, StrictUtf8);
            return true;
        }
        catch (System.Text.DecoderFallbackException)
        {
            Log.Error($"Resource file {name} is not UTF-8 text; skipped.");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resource file {name} cannot be read ({e.Message}); skipped.");
            return false;
        }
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
