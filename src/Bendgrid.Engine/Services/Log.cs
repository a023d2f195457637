namespace Bendgrid.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log: plain lines to standard error, to a file when one is set, and to listeners
/// (tests read them). The file is kept under <see cref="MaxFileBytes"/>: a line is cut to
/// <see cref="MaxLineChars"/>, and the file is moved aside to ".1" before a line that would pass the bound.
/// </summary>
public static class Log
{
    public const long MaxFileBytes = 1 << 20;
    public const int MaxLineChars = 4096;
    static readonly object gate = new();
    static StreamWriter? file;
    static string? filePath;
    static readonly List<Action<LogLevel, string>> listeners = new();

    public static bool WriteToConsole { get; set; } = true;

    /// <summary>The least level written to the console; the file and the listeners get every line.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void AddListener(Action<LogLevel, string> listener) { lock (gate) listeners.Add(listener); }
    public static void RemoveListener(Action<LogLevel, string> listener) { lock (gate) listeners.Remove(listener); }

    /// <summary>Starts writing to a file in <paramref name="directory"/> (made if missing); failures only disable the file.</summary>
    public static void OpenFile(string directory, string fileName = "bendgrid.log")
    {
        lock (gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(directory);
                filePath = Path.Combine(directory, fileName);
                RotateIfLarge();
                file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"[warning] Log file in {directory} cannot be written: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }

    static void Write(LogLevel level, string message)
    {
        message = Escaped(message);
        Action<LogLevel, string>[] copy;
        lock (gate)
        {
            string line = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "[info] " } + Capped(message);
            if (WriteToConsole && level >= ConsoleLevel) Console.Error.WriteLine(line);
            if (file != null)
            {
                string stamped = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture) + " " + line;
                long bytes = System.Text.Encoding.UTF8.GetByteCount(stamped) + 1;
                if (file.BaseStream.Length + bytes > MaxFileBytes && file.BaseStream.Length > 0)
                {
                    file.Dispose();
                    try
                    {
                        File.Move(filePath!, filePath + ".1", overwrite: true);
                        file = new StreamWriter(filePath!, append: true) { AutoFlush = true };
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        file = null; // a log that cannot turn over stops rather than grow without bound
                        Console.Error.WriteLine($"[warning] The log file {filePath} cannot be turned over: {e.Message}");
                    }
                }
                file?.WriteLine(stamped);
            }
            copy = listeners.ToArray();
        }
        foreach (var l in copy) l(level, message);
    }

    /// <summary>
    /// Control characters other than line breaks and tabs, written as \uXXXX: a NUL cuts a line short for
    /// many readers, and an escape sequence from downloaded text would reach the terminal.
    /// </summary>
    public static string Escaped(string message)
    {
        int i = 0;
        while (i < message.Length && !IsControl(message[i])) i++;
        if (i == message.Length) return message;
        var sb = new System.Text.StringBuilder(message.Length + 16);
        sb.Append(message, 0, i);
        for (; i < message.Length; i++)
        {
            char c = message[i];
            if (IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    static bool IsControl(char c) => (c < ' ' && c != '\n' && c != '\t') || c is >= '\u007F' and <= '\u009F';

    static string Capped(string message) =>
        message.Length <= MaxLineChars ? message : message[..MaxLineChars] + $"… ({message.Length - MaxLineChars} more characters)";

    static void RotateIfLarge()
    {
        if (filePath != null && File.Exists(filePath) && new FileInfo(filePath).Length > MaxFileBytes)
            File.Move(filePath, filePath + ".1", overwrite: true);
    }
}
