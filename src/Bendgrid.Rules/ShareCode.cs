using System.Numerics;
using System.Text;

namespace Bendgrid.Rules;

/// <summary>
/// A level as a short code a person can read aloud or paste into a chat: "BG1-" and base32 of the mode,
/// the starting lines of each family and the goal figure, then three check letters. The alphabet has no
/// 0, 1, I or O, so nothing in it can be misread as another of its letters; typed codes may use any case,
/// spaces and dashes. Only what the rules see is kept (the goal as unit steps, the starting lines as sets),
/// so a level and its code name the same board, and each level has exactly one code. The format is fixed
/// for "BG1": a change of it takes a new version letter, never a new meaning for an old code.
/// </summary>
public static class ShareCode
{
    public const string Prefix = "BG1-";
    /// <summary>The 32 letters of a code, by value.</summary>
    public const string Alphabet = "23456789ABCDEFGHJKLMNPQRSTUVWXYZ";
    const int CheckLetters = 3, CheckBits = 15;
    // CRC-15 (x^15 + x^14 + x^10 + x^8 + x^7 + x^4 + x^3 + 1): finds every burst of up to 15 bits, so any
    // one wrong letter and any two neighbours swapped
    const int CheckPolynomial = 0x4599;
    const int Modes = 3;

    // C(n, k) for n up to the number of segments: the subsets of segments are numbered by their rank
    static readonly BigInteger[,] choose = Choose();

    /// <summary>The code of a level; <see cref="Problem"/> says why a level has none.</summary>
    /// <exception cref="ArgumentException">the level is one no code can name</exception>
    public static string Encode(GameMode mode, LevelModule level)
    {
        if (Problem(mode, level) is { } problem) throw new ArgumentException(problem, nameof(level));
        SegmentSet goal = StepsOf(Lines(level.goal_line));
        return Write(mode, Lines(level.init_line), mode == GameMode.Double ? Lines(level.init_line_2!) : default, Runs(goal));
    }

    /// <summary>Why no code can name this level, or null when one can.</summary>
    public static string? Problem(GameMode mode, LevelModule level)
    {
        if (!Enum.IsDefined(mode)) return $"there is no mode {(int)mode}";
        if (level.goal_line.Count == 0) return "the goal figure has no lines";
        for (int i = 0; i < level.goal_line.Count; i++)
            if (PairProblem(level.goal_line[i]) is { } p) return $"goal line {i + 1} {p}";
        if (FamilyProblem(level.init_line, "first") is { } first) return first;
        bool second = level.init_line_2 is { Count: > 0 };
        if (mode == GameMode.Double && !second) return "a Double level needs starting lines of the second family";
        if (mode != GameMode.Double && second) return $"a {mode} level has no second family of lines";
        return second ? FamilyProblem(level.init_line_2!, "second") : null;
    }

    static string? PairProblem(List<int> pair) =>
        pair.Count != 2 || !Grid.IsPoint(pair[0]) || !Grid.IsPoint(pair[1]) ? "is not two point ids of the grid"
        : pair[0] == pair[1] ? $"joins point {pair[0]} to itself" : null;

    static string? FamilyProblem(List<List<int>> lines, string family)
    {
        if (lines.Count == 0) return $"the {family} family has no starting line";
        for (int i = 0; i < lines.Count; i++)
        {
            if (PairProblem(lines[i]) is { } p) return $"starting line {i + 1} of the {family} family {p}";
            for (int j = 0; j < i; j++)
                if (Grid.Crosses(lines[i][0], lines[i][1], lines[j][0], lines[j][1]))
                    return $"the starting lines {Name(lines[j])} and {Name(lines[i])} of the {family} family cross or lie on each other";
        }
        return null;
    }

    static string Name(List<int> pair) => $"{pair[0]}-{pair[1]}";

    /// <summary>
    /// Reads a code as a person typed or pasted it. On success the level has the goal as its longest
    /// straight lines, the starting lines in segment order, and no tips (a solver gives them); otherwise
    /// <paramref name="problem"/> says what is wrong with the code, in words for the player.
    /// </summary>
    public static bool TryDecode(string? text, out GameMode mode, out LevelModule? level, out string? problem)
    {
        CodeProblem? why = Decode(text, out mode, out level);
        problem = why?.Text;
        return why == null;
    }

    /// <summary>As <see cref="TryDecode"/>, with what is wrong as a kind of fault (for words in another language); null when the code reads.</summary>
    public static CodeProblem? Decode(string? text, out GameMode mode, out LevelModule? level)
    {
        mode = GameMode.Normal;
        level = null;
        if (Read(text, out string letters) is { } unread) return unread;
        string payload = letters[..^CheckLetters];
        if (Check(payload) != letters[^CheckLetters..])
            return new(CodeFault.CheckLetters, "the code has a mistake: its last three letters do not match the rest (a letter mistyped, missing or swapped?)");
        BigInteger n = BigInteger.Zero;
        foreach (char c in payload) n = n * 32 + Alphabet.IndexOf(c, StringComparison.Ordinal);
        if (!TryParts(n, out mode, out SegmentSet first, out SegmentSet second, out SegmentSet runs)
            || Write(mode, first, second, Runs(StepsOf(runs))) != Prefix + letters)
            return new(CodeFault.NoLevel, "the code does not name a level"); // only a code not made by the game gets here: the check letters held
        var made = new LevelModule { goal_line = Pairs(runs), init_line = Pairs(first) };
        if (mode == GameMode.Double)
        {
            made.init_line_2 = Pairs(second);
            made.tips_2 = new List<List<int>>();
        }
        if (Problem(mode, made) is { } illegal) return new(CodeFault.Unplayable, "the code names a level that cannot be played: " + illegal);
        level = made;
        return null;
    }

    /// <summary>The letters after the prefix, upper case, without spaces and dashes; or what is wrong.</summary>
    static CodeProblem? Read(string? text, out string letters)
    {
        letters = "";
        var sb = new StringBuilder();
        foreach (char c in text ?? "")
        {
            if (c == '-' || char.IsWhiteSpace(c)) continue;
            sb.Append(char.ToUpperInvariant(c));
        }
        string all = sb.ToString();
        if (all.Length == 0) return new(CodeFault.Empty, "the code is empty");
        string head = Prefix.TrimEnd('-');
        if (!all.StartsWith(head[..2], StringComparison.Ordinal)) return new(CodeFault.Prefix, $"a level's code starts with {Prefix}", Prefix);
        if (all.Length > 2 && char.IsAsciiDigit(all[2]) && all[2] != head[2])
            return new(CodeFault.OtherVersion, $"the code is for another version of the game ({all[..3]}); this one reads {head} codes", all[..3], head);
        if (!all.StartsWith(head, StringComparison.Ordinal)) return new(CodeFault.Prefix, $"a level's code starts with {Prefix}", Prefix);
        letters = all[head.Length..];
        foreach (char c in letters)
            if (Alphabet.IndexOf(c, StringComparison.Ordinal) < 0)
                return c is 'O' or '0' or 'I' or '1'
                    ? new(CodeFault.LetterNotUsed, $"'{c}' is not in level codes (they have no 0, 1, I or O)", c.ToString())
                    : new(CodeFault.NotALetter, $"'{c}' is not a letter of level codes", c.ToString());
        if (letters.Length <= CheckLetters) return new(CodeFault.TooShort, "the code is too short");
        return null;
    }

    /// <summary>
    /// The number behind a code, lowest part first: the mode (of 3); the first family as its count less one
    /// (of 300) and its rank among the sets of that many segments; the second family the same, in Double
    /// only; and last the goal's longest straight lines, ranked among all sets of segments by size, then rank.
    /// </summary>
    static string Write(GameMode mode, in SegmentSet first, in SegmentSet second, in SegmentSet runs)
    {
        BigInteger n = GoalNumber(runs);
        if (mode == GameMode.Double) n = Family(n, second);
        n = Family(n, first);
        n = n * Modes + (int)mode;
        var digits = new StringBuilder();
        while (n > 0)
        {
            digits.Insert(0, Alphabet[(int)(n % 32)]);
            n /= 32;
        }
        string payload = digits.Length == 0 ? Alphabet[..1] : digits.ToString();
        return Prefix + payload + Check(payload);
    }

    static BigInteger Family(BigInteger above, in SegmentSet lines)
    {
        int k = lines.Count;
        return ((above * choose[Segments.Count, k]) + Rank(lines)) * Segments.Count + (k - 1);
    }

    static BigInteger GoalNumber(in SegmentSet runs)
    {
        BigInteger offset = BigInteger.Zero;
        for (int j = 1; j < runs.Count; j++) offset += choose[Segments.Count, j];
        return offset + Rank(runs);
    }

    static bool TryParts(BigInteger n, out GameMode mode, out SegmentSet first, out SegmentSet second, out SegmentSet runs)
    {
        second = runs = default;
        mode = (GameMode)(int)(n % Modes);
        n /= Modes;
        bool ok = TryFamily(ref n, out first);
        if (ok && mode == GameMode.Double) ok = TryFamily(ref n, out second);
        // the goal: find its size, then its rank among the sets of that size
        for (int k = 1; ok && k <= Segments.Count; k++)
        {
            BigInteger of = choose[Segments.Count, k];
            if (n < of) return TryUnrank(n, k, out runs);
            n -= of;
        }
        return false;
    }

    static bool TryFamily(ref BigInteger n, out SegmentSet lines)
    {
        int k = (int)(n % Segments.Count) + 1;
        n /= Segments.Count;
        BigInteger of = choose[Segments.Count, k];
        BigInteger rank = n % of;
        n /= of;
        return TryUnrank(rank, k, out lines);
    }

    /// <summary>The colexicographic rank of a set of segments: the sum of C(s_i, i) over its members in order.</summary>
    static BigInteger Rank(in SegmentSet set)
    {
        BigInteger r = BigInteger.Zero;
        int i = 1;
        for (int s = set.Next(0); s >= 0; s = set.Next(s + 1)) r += choose[s, i++];
        return r;
    }

    static bool TryUnrank(BigInteger rank, int k, out SegmentSet set)
    {
        set = default;
        int below = Segments.Count;
        for (int i = k; i >= 1; i--)
        {
            int s = below - 1;
            while (s >= i - 1 && choose[s, i] > rank) s--;
            if (s < i - 1) return false;
            set.Add(s);
            rank -= choose[s, i];
            below = s;
        }
        return rank.IsZero;
    }

    static BigInteger[,] Choose()
    {
        var c = new BigInteger[Segments.Count + 1, Segments.Count + 1];
        for (int n = 0; n <= Segments.Count; n++)
        {
            c[n, 0] = BigInteger.One;
            for (int k = 1; k <= n; k++) c[n, k] = c[n - 1, k - 1] + (k <= n - 1 ? c[n - 1, k] : BigInteger.Zero);
        }
        return c;
    }

    /// <summary>The check letters of a payload: a CRC over its letters' 5-bit values.</summary>
    static string Check(string payload)
    {
        // starting from all ones, a letter of value 0 in front changes the check as any other letter does
        int crc = (1 << CheckBits) - 1;
        foreach (char c in payload)
        {
            int v = Alphabet.IndexOf(c, StringComparison.Ordinal);
            for (int bit = 4; bit >= 0; bit--)
            {
                bool top = ((crc >> (CheckBits - 1)) & 1) != (((v >> bit) & 1) != 0 ? 1 : 0);
                crc = (crc << 1) & ((1 << CheckBits) - 1);
                if (top) crc ^= CheckPolynomial;
            }
        }
        var sb = new StringBuilder();
        for (int i = CheckLetters - 1; i >= 0; i--) sb.Append(Alphabet[(crc >> (5 * i)) & 31]);
        return sb.ToString();
    }

    static SegmentSet Lines(List<List<int>> pairs)
    {
        SegmentSet set = default;
        foreach (List<int> e in pairs) set.Add(Segments.Of(e[0], e[1]));
        return set;
    }

    /// <summary>A figure's unit steps joined into its longest straight lines.</summary>
    static SegmentSet Runs(in SegmentSet steps)
    {
        SegmentSet runs = default;
        for (int s = steps.Next(0); s >= 0; s = steps.Next(s + 1))
        {
            int a = Segments.A(s), b = Segments.B(s);
            if (Beyond(steps, b, a) >= 0) continue; // the figure goes on behind a: not where its line starts
            int from = a, end = b;
            for (int next; (next = Beyond(steps, from, end)) >= 0; (from, end) = (end, next)) { }
            runs.Add(Segments.Of(a, end));
        }
        return runs;
    }

    /// <summary>The point one step past p on the line from q through p, when that step is part of the figure; else -1.</summary>
    static int Beyond(in SegmentSet steps, int q, int p)
    {
        int c = 2 * Grid.Col(p) - Grid.Col(q), r = 2 * Grid.Row(p) - Grid.Row(q);
        if (c < 0 || c >= Grid.Side || r < 0 || r >= Grid.Side) return -1;
        int next = r * Grid.Side + c;
        return steps.Contains(Segments.Of(p, next)) ? next : -1;
    }

    static SegmentSet StepsOf(in SegmentSet lines)
    {
        SegmentSet steps = default;
        for (int s = lines.Next(0); s >= 0; s = lines.Next(s + 1)) steps.UnionWith(Segments.Steps(s));
        return steps;
    }

    static List<List<int>> Pairs(in SegmentSet set)
    {
        var list = new List<List<int>>();
        for (int s = set.Next(0); s >= 0; s = set.Next(s + 1)) list.Add(new List<int> { Segments.A(s), Segments.B(s) });
        return list;
    }
}

/// <summary>What is wrong with a code, or with the level it names.</summary>
public enum CodeFault { Empty, Prefix, OtherVersion, LetterNotUsed, NotALetter, TooShort, CheckLetters, NoLevel, Unplayable, SolverGaveUp, NoSolution, SolvedAtStart }

/// <summary>A code's fault: its kind, the sentence in English, and the pieces of the code or the rules the sentence names.</summary>
public sealed record CodeProblem(CodeFault Fault, string Text, params string[] Args);
