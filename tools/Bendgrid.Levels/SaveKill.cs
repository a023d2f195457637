using System.Diagnostics;
using System.Globalization;
using Bendgrid.Engine;

namespace Bendgrid.Levels;

/// <summary>
/// savekill SAVES [DIR]: a child process saves the preferences over and over, counting, and is killed
/// (SIGKILL) at random moments until SAVES saves were made. After every kill the stored record must be
/// the last one the child reported written or the one it was writing, whole, no temporary file may
/// outlive the next start of the store, and the killed child leaves no diagnostics files behind.
/// </summary>
public static class SaveKill
{
    const string CountKey = "n";

    public static int Run(string[] args)
    {
        if (args.Length < 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int saves) || saves <= 0)
        {
            Console.Error.WriteLine("usage: savekill SAVES [DIR]");
            return 2;
        }
        string dir = args.Length > 2 ? args[2] : Path.Combine(Path.GetTempPath(), "bendgrid-savekill-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "preferences.json");
        Log.WriteToConsole = false;
        var rng = new Random(1);
        int done = 0, kills = 0, leftovers = 0;
        while (done < saves)
        {
            int before = new Preferences(path).GetInt(CountKey);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(SaveKill).Assembly.Location);
            psi.ArgumentList.Add("savekill-child");
            psi.ArgumentList.Add(path);
            // a killed runtime leaves its diagnostics socket and debugger pipes in the temp folder: the child opens none
            psi.Environment["DOTNET_EnableDiagnostics"] = "0";
            DateTime started = DateTime.UtcNow.AddSeconds(-1);
            using Process child = Process.Start(psi)!;
            int pid = child.Id;
            int reported = before;
            var reading = Task.Run(() =>
            {
                while (child.StandardOutput.ReadLine() is { } line)
                    if (int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) Volatile.Write(ref reported, n);
            });
            // wait for the child to start saving, then kill it somewhere in a write
            while (Volatile.Read(ref reported) == before && !child.HasExited) Thread.Sleep(1);
            Thread.Sleep(rng.Next(0, 40));
            child.Kill();
            child.WaitForExit();
            reading.Wait();
            kills++;

            var store = new Preferences(path);
            int stored = store.GetInt(CountKey);
            int last = Volatile.Read(ref reported);
            if (stored != last && stored != last + 1)
            {
                Console.Error.WriteLine($"kill {kills}: the child reported save {last} written, but the file holds {stored}");
                return 1;
            }
            if (store.GetString("Data") != Record(stored))
            {
                Console.Error.WriteLine($"kill {kills}: the file's record does not match its count {stored}: {store.GetString("Data")}");
                return 1;
            }
            int traces = DiagnosticsFiles(pid, started).Length;
            if (traces > 0) { Console.Error.WriteLine($"kill {kills}: the child left {traces} diagnostics files in the temp folder"); return 1; }
            int temps = Directory.GetFiles(dir, "*.tmp*").Length;
            if (temps > 0) { leftovers += temps; Console.Error.WriteLine($"kill {kills}: {temps} temporary files left after the store started again"); return 1; }
            done += Math.Max(0, stored - before);
        }
        Console.WriteLine($"{done} saves, {kills} kills: every kill left the old or the new record, whole, and no temporary file stayed");
        return 0;
    }

    static string Record(int n) => $"{{\"coinCount\":{n}}}";

    /// <summary>The diagnostics socket and debugger pipes a runtime of this id made in the temp folder since it started (an older one of a reused id is not the child's).</summary>
    static string[] DiagnosticsFiles(int pid, DateTime since)
    {
        string temp = Path.GetTempPath();
        return Directory.GetFiles(temp, $"dotnet-diagnostic-{pid}-*").Concat(Directory.GetFiles(temp, $"clr-debug-pipe-{pid}-*"))
            .Where(f => File.GetLastWriteTimeUtc(f) >= since).ToArray();
    }

    /// <summary>The child: saves forever, printing each count once it is on disk.</summary>
    public static int Child(string[] args)
    {
        Log.WriteToConsole = false;
        var prefs = new Preferences(args[1]);
        int n = prefs.GetInt(CountKey);
        while (true)
        {
            n++;
            prefs.SetInt(CountKey, n);
            prefs.SetString("Data", Record(n));
            prefs.Flush();
            if (prefs.LastFlushFailed) return 1;
            Console.WriteLine(n.ToString(CultureInfo.InvariantCulture));
        }
    }
}
