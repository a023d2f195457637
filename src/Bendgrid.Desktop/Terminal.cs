using Bendgrid.Engine;

namespace Bendgrid.Desktop;

/// <summary>
/// What the executable prints itself. Control characters are escaped as the log escapes them (an option,
/// a file name or DISPLAY may carry a terminal's escape sequences), and a terminal that cannot take a line
/// (a closed pipe, a full device) costs the line, never the run.
/// </summary>
internal static class Terminal
{
    /// <summary>Quotes at most this many characters of a value the user gave; the rest is counted.</summary>
    public const int MaxEcho = 80;

    /// <summary>A value as it is quoted back: cut short and without control characters.</summary>
    public static string Echo(string? value) => Log.Escaped(Excerpt.Of(value ?? "", MaxEcho));

    /// <summary>Writes to standard output; false with <paramref name="why"/> when it could not be written.</summary>
    public static bool Out(string text, out string? why)
    {
        why = null;
        try
        {
            Console.Out.WriteLine(Log.Escaped(text));
            Console.Out.Flush();
            return true;
        }
        catch (IOException e) { why = e.Message; return false; }
    }

    /// <summary>Writes a line to standard error; a line it cannot take is lost.</summary>
    public static void Err(string line)
    {
        try { Console.Error.WriteLine(Log.Escaped(line)); }
        catch (IOException) { }
    }
}
