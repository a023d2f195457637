using System.Diagnostics;
using Bendgrid.Engine;

namespace Bendgrid.Bench;

/// <summary>
/// What a save costs the frame thread: a win's two files (the preferences and the statistics) written at
/// once, against the store taking them at the end of the frame and writing them on its worker.
/// </summary>
internal static class SaveBench
{
    public static void Run()
    {
        string dir = Directory.CreateTempSubdirectory("bendgrid-savebench-").FullName;
        Log.WriteToConsole = false;
        try
        {
            var now = new List<double>();
            var frame = new List<double>();
            var inline = new Preferences(Path.Combine(dir, "a.json"));
            SavedFile inlineStats = SavedFile.Flat(Path.Combine(dir, "a-stats.json"), "Statistics", 1 << 16);
            var store = new SaveStore(background: true);
            Preferences deferred = store.Add(new Preferences(Path.Combine(dir, "b.json")));
            SavedFile deferredStats = store.Flat(Path.Combine(dir, "b-stats.json"), "Statistics", 1 << 16);
            for (int i = 0; i < 200; i++)
            {
                string record = "{\"normalLevelMax\":" + i + ",\"coinCount\":" + (10 * i) + "}";
                var sw = Stopwatch.StartNew();
                inline.SetString("Data", record);
                inline.Flush();
                inlineStats.SetString("bendsMade", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                inlineStats.Flush();
                now.Add(sw.Elapsed.TotalMilliseconds);

                sw.Restart();
                deferred.SetString("Data", record);
                deferred.Flush();
                deferredStats.SetString("bendsMade", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                deferredStats.Flush();
                store.EndFrame();
                frame.Add(sw.Elapsed.TotalMilliseconds);
                Thread.Sleep(5); // the frames between two wins
            }
            store.Flush();
            Console.WriteLine($"save of a win on the frame thread: written at once median {Stats.Median(now):F3} ms, through the store median {Stats.Median(frame):F3} ms ({Stats.Median(now) / Math.Max(Stats.Median(frame), 1e-6):F0}x less)");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
