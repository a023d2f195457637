/*
 * Turns the JSON level files of a mode into level modules, keyed by level number. The bulk path
 * takes the number from the file name, parses the text and puts the module into the mode's store,
 * which is created on first use. A second path reads one level by its built path and sets only the
 * current level, leaving the store alone. Both go through the same parser, which hands out a
 * module only when its line and tip lists have passed the checks. Problems travel back as text,
 * and the caller that knows the file logs them.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Bendgrid.Game;

/// <summary>
/// Reads the level files into the level store at start-up. A malformed file is reported with a log
/// line naming it and what is wrong, and skipped; the counters count only the levels kept.
/// </summary>
public static partial class LoadDataControl
{
    /// <summary>
    /// A mode other than Normal and Copy falls through to the Double folder.
    /// </summary>
    public static string FolderOf(GameMode mode) => "LevelData/" + mode switch
    {
        GameMode.Normal => "NormalMode/",
        GameMode.Copy => "CopyMode/",
        _ => "DoubleMode/",
    };

    public static void LoadAllLevel(GameMode mode)
    {
        // The result is dropped on purpose: the call makes the mode's store exist even if no file
        // in the folder is kept.
        StoreOf(mode);
        string folder = FolderOf(mode);
        // Remembers which file gave each number during this run only, so loading a mode again
        // replaces its levels instead of reporting them as duplicates.
        var fromFile = new Dictionary<int, string>();
        int kept = 0;
        foreach (TextResource file in World.Current.Resources.LoadAll(folder))
        {
            string where = folder + file.name;
            if (!TryLevelNumber(file.name, out int level, out string? problem))
            {
                Log.Error($"Level file {where}: {problem}; skipped.");
                continue;
            }
            // Names such as "Level_1" and "Level_01" both give 1; the first one kept wins.
            if (fromFile.TryGetValue(level, out string? first))
            {
                Log.Error($"Level file {where}: level {level} is already loaded from {first}; skipped.");
                continue;
            }
            if (InitLevelData(mode, level, file.text, where))
            {
                // Noted only after a good parse, so a malformed file does not block a later one
                // with the same number.
                fromFile[level] = where;
                kept++;
            }
        }
        // A count, not the highest number: levels 1, 2 and 4 give 3.
        if (mode == GameMode.Normal) GameManager.normalModeLevels = kept;
        else GameManager.doubleModeLevels = kept;
    }

    /// <summary>Parses one level and adds it to the store under <paramref name="level"/>; false (and a log line) when the text is malformed.</summary>
    public static bool InitLevelData(GameMode mode, int level, string json, string? source = null)
    {
        string where = source ?? $"{FolderOf(mode)}level {level}";
        if (!TryParse(json, out LevelModule? module, out string? problem))
        {
            Log.Error($"Level file {where}: {problem}; skipped.");
            return false;
        }
        StoreOf(mode)[level] = module!;
        // Each level kept also becomes the current one, so after a bulk load this is the last
        // level kept.
        GameManager.currenLevelModule = module;
        return true;
    }

    static Dictionary<int, LevelModule> StoreOf(GameMode mode)
    {
        GameManager.LevelDataDict ??= new Dictionary<GameMode, Dictionary<int, LevelModule>>();
        if (!GameManager.LevelDataDict.TryGetValue(mode, out var levels))
            GameManager.LevelDataDict[mode] = levels = new Dictionary<int, LevelModule>();
        return levels;
    }

    /// <summary>Reads one file by its conventional name into <see cref="GameManager.currenLevelModule"/>, outside the store.</summary>
    public static void LoadLevelData(GameMode gameMode, int level)
    {
        // At least two digits: level 7 reads "Level_07", level 123 "Level_123".
        string path = FolderOf(gameMode) + "Level_" + level.ToString("00", CultureInfo.InvariantCulture);
        string? text = World.Current.Resources.Load(path);
        if (text == null) { Log.Error($"Level file {path} does not exist."); return; }
        if (!TryParse(text, out LevelModule? module, out string? problem)) { Log.Error($"Level file {path}: {problem}."); return; }
        GameManager.currenLevelModule = new LevelModule { goal_line = module!.goal_line, init_line = module.init_line };
        // The indexing holds because the parser refuses an empty init_line.
        Log.Info("Init line 0 : " + GameManager.currenLevelModule.init_line[0][0].ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>All decimal digits of the name, in order, as one number.</summary>
    public static bool TryLevelNumber(string name, out int level, out string? problem)
    {
        var digits = new StringBuilder();
        // Digits are joined across the whole name: "Level_07" gives 7, but "Level_1_2" gives 12.
        foreach (char c in name) if (c is >= '0' and <= '9') digits.Append(c);
        level = 0;
        problem = null;
        if (digits.Length == 0) { problem = "no digits in the name"; return false; }
        // The parse fails on a number too large for an int, and the second test turns away 0.
        if (!int.TryParse(digits.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out level) || level < 1)
        { problem = $"level number '{digits}' is not between 1 and {int.MaxValue}"; return false; }
        return true;
    }

    /// <summary>
    /// On failure the module is null and the problem says why; on success the problem is null.
    /// </summary>
    public static bool TryParse(string json, out LevelModule? module, out string? problem)
    {
        module = null;
        JsonTree root;
        try { root = JsonTree.Parse(json); }
        catch (JsonException e) { problem = "not valid JSON (" + Excerpt.Of(e.Message, 160) + ")"; return false; }
        if (!root.IsObject) { problem = "not a JSON object"; return false; }

        var m = new LevelModule();
        // The chain stops at the first list that fails, so the problem describes that one. Lines
        // are pairs of point ids and tips are triples; the second family's lists may be missing
        // and then stay null.
        if (!Read(root, "goal_line", 2, true, out m.goal_line!, out problem)
            || !Read(root, "init_line", 2, true, out m.init_line!, out problem)
            || !Read(root, "tips", 3, true, out m.tips!, out problem)
            || !Read(root, "init_line_2", 2, false, out m.init_line_2, out problem)
            || !Read(root, "tips_2", 3, false, out m.tips_2, out problem))
            return false;
        // Read last and unable to fail the level: a bad name only becomes null.
        m.figure = FigureName(root.Field("figure"));
        module = m;
        return true;
    }

    public const int MaxFigureName = 40;

    /// <summary>The figure's name when it is a short text of letters, digits, spaces, hyphens and apostrophes;
    /// anything else is left out with a warning, and the level plays on without a name.</summary>
    static string? FigureName(JsonTree? node)
    {
        if (node == null) return null;
        string? name = null;
        // Parsing the node's JSON again tells a string from other kinds and resolves its escapes.
        using (var doc = System.Text.Json.JsonDocument.Parse(node.ToJson()))
            if (doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.String) name = doc.RootElement.GetString();
        if (name != null && name.Length is > 0 and <= MaxFigureName && name.All(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '\''))
            return name;
        Log.Warning($"Level file: the figure name {node.Excerpt()} is not a short name; left out.");
        return null;
    }

    /// <summary>
    /// A missing optional key returns true with a null list. After a failure the list may be partly
    /// filled, so use it only when the result is true.
    /// </summary>
    static bool Read(JsonTree root, string key, int size, bool required, out List<List<int>>? list, out string? problem)
    {
        list = null;
        problem = null;
        JsonTree? node = root.Field(key);
        if (node == null)
        {
            if (required) problem = $"the key \"{key}\" is missing";
            return !required;
        }
        if (!node.IsArray) { problem = $"\"{key}\" is not an array"; return false; }
        list = new List<List<int>>(node.Count);
        for (int i = 0; i < node.Count; i++)
        {
            JsonTree entry = node[i];
            if (!entry.IsArray || entry.Count != size)
            { problem = $"\"{key}\" entry {i} is {entry.Excerpt()}, not {size} point ids"; return false; }
            var inner = new List<int>(size);
            for (int j = 0; j < size; j++)
            {
                string text = entry[j].ToJson();
                // Only a plain whole number passes; 7.5 or a quoted "7" is refused.
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id))
                { problem = $"\"{key}\" entry {i} holds {Excerpt.Of(text)}, which is not an integer"; return false; }
                // Ids index a grid of 5 by 5 points, row = id / 5 and column = id % 5; the win
                // test's step keys also rely on ids below 25.
                if (id < 0 || id > 24)
                { problem = $"\"{key}\" entry {i} holds {id}, outside the point ids 0 to 24"; return false; }
                inner.Add(id);
            }
            // A line from a point to itself can never be drawn or bent, so the level could not be won.
            if (inner[0] == inner[1])
            { problem = $"\"{key}\" entry {i} joins point {inner[0]} to itself"; return false; }
            list.Add(inner);
        }
        // The pattern covers both names, so the count test applies to each; tips and the second
        // family's lists may be empty.
        if (list.Count == 0 && key is "goal_line" or "init_line") { problem = $"\"{key}\" has no entries"; return false; }
        return true;
    }
}
