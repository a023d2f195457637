namespace Bendgrid.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log: plain lines to standard error, to a file when one is set, and to listeners
/// (tests read them). The file is kept under <see cref="MaxFileBytes"/>: a line is cut to
/// <see cref="MaxLineChars"/>, and the file is moved aside to ".1" before a line that would pass the bound.
/// Logging never throws: a line the file or the console cannot take (a full disk, a closed terminal) is
/// dropped and counted in <see cref="DroppedLines"/>, and the game plays on. Only a regular file (after
/// links) is opened as the log; a FIFO would block the start, a device would swallow or refuse every line.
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

    /// <summary>Lines the log file could not take since it was opened.</summary>
    public static long DroppedLines { get; private set; }

    /// <summary>Test seam: the stream the file's lines go to instead of a file (e.g. one that fails as a full disk does).</summary>
    public static void OpenStream(Stream stream)
    {
        lock (gate)
        {
            CloseFile();
            filePath = null;
            DroppedLines = 0;
            file = new StreamWriter(stream) { AutoFlush = true };
        }
    }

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
            DroppedLines = 0;
            try
            {
                Directory.CreateDirectory(directory);
                filePath = Path.Combine(directory, fileName);
                FileKind kind = SafeFile.KindOf(filePath);
                if (kind is not (FileKind.Missing or FileKind.Regular))
                {
                    ConsoleLine($"[warning] Log file {filePath} is not used: {SafeFile.Describe(kind)}; the log goes to the terminal only.");
                    filePath = null;
                    return;
                }
                RotateIfLarge();
                file = OpenAppend(filePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                file = null;
                ConsoleLine($"[warning] Log file in {directory} cannot be written: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            if (DroppedLines > 0 && filePath != null)
                ConsoleLine($"[warning] {DroppedLines.ToString(System.Globalization.CultureInfo.InvariantCulture)} log line(s) could not be written to {filePath}.");
            DroppedLines = 0;
            try { file?.Dispose(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException) { } // what it held is already counted
            file = null;
        }
    }

    static void Write(LogLevel level, string message)
    {
        message = Escaped(message);
        Action<LogLevel, string>[] copy;
        lock (gate)
        {
            string line = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "[info] " } + Capped(message);
            if (WriteToConsole && level >= ConsoleLevel) ConsoleLine(line);
            if (file != null) WriteFileLine(line);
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

    static void WriteFileLine(string line)
    {
        string stamped = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture) + " " + line;
        try
        {
            long bytes = System.Text.Encoding.UTF8.GetByteCount(stamped) + 1;
            if (filePath != null && file!.BaseStream.Length + bytes > MaxFileBytes && file.BaseStream.Length > 0)
            {
                CloseFile();
                try
                {
                    File.Move(filePath, filePath + ".1", overwrite: true);
                    file = OpenAppend(filePath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    file = null; // a log that cannot turn over stops rather than grow without bound
                    ConsoleLine($"[warning] The log file {filePath} cannot be turned over: {e.Message}");
                    DroppedLines++;
                    return;
                }
            }
            file!.WriteLine(stamped);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            DroppedLines++;
            if (filePath == null) return; // a stream handed in is kept: there is nothing to open again
            // A writer whose write failed still holds the line; a fresh one keeps the next lines from repeating it.
            StreamWriter? failed = file;
            file = null;
            try { failed?.Dispose(); } catch (Exception x) when (x is IOException or ObjectDisposedException or NotSupportedException) { }
            if (filePath != null)
                try { file = OpenAppend(filePath); }
                catch (Exception x) when (x is IOException or UnauthorizedAccessException) { file = null; }
        }
    }

    /// <summary>A line to standard error; a terminal that cannot take it (closed, full) loses the line, never the game.</summary>
    static void ConsoleLine(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (IOException) { }
    }

    static string Capped(string message) =>
        message.Length <= MaxLineChars ? message : message[..MaxLineChars] + $"… ({message.Length - MaxLineChars} more characters)";

    // Unbuffered below the writer: a line that fails is gone, not retried with every later line.
    static StreamWriter OpenAppend(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0)) { AutoFlush = true };

    static void RotateIfLarge()
    {
        if (filePath != null && File.Exists(filePath) && new FileInfo(filePath).Length > MaxFileBytes)
            File.Move(filePath, filePath + ".1", overwrite: true);
    }
}
