/*
 * Matches the whole argument array against list patterns, so an unknown word or a wrong number of
 * arguments falls through to the usage text. The work is done in Publisher, whose Pack and Publish
 * hand back null and a reason when they refuse; that becomes a line on stderr and exit code 1.
 * Exit code 2 means the command line itself was wrong, and 0 means success.
 */
using System.Globalization;

namespace Bendgrid.Promotion;

/// <summary>
/// The promotion server's side. Usage:
/// sample DIR (a promotion folder made from the house apps), pack DIR OUT_FILE (one bundle),
/// publish DIR WEB_ROOT VERSION BASE_URL (the files a static web server serves).
/// </summary>
public static class Program
{
    const string Usage = "usage: sample DIR\n       pack DIR OUT_FILE\n       publish DIR WEB_ROOT VERSION BASE_URL";

    public static int Main(string[] args)
    {
        Bendgrid.Engine.Log.WriteToConsole = false;
        switch (args)
        {
            case ["sample", string dir]:
                Publisher.Sample(dir);
                Console.WriteLine($"a sample promotion is in {dir}");
                return 0;
            case ["pack", string dir, string output]:
            {
                byte[]? bundle = Publisher.Pack(dir, out var s, out string? problem);
                if (bundle == null) { Console.Error.WriteLine($"not packed: {problem}"); return 1; }
                File.WriteAllBytes(output, bundle);
                Console.WriteLine($"{output}: {s!.PlatformList.Count} apps, {bundle.Length} bytes");
                return 0;
            }
            case ["publish", string dir, string root, string v, string baseUrl]:
            {
                // NumberStyles.None takes digits alone, so "12" passes while "-1", "+3", " 4" and
                // a number above int.MaxValue end here, before anything is written.
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int version)) { Console.Error.WriteLine($"VERSION must be a whole number, not '{v}'"); return 2; }
                string? url = Publisher.Publish(dir, root, version, baseUrl, out string? problem);
                if (url == null) { Console.Error.WriteLine($"not published: {problem}"); return 1; }
                Console.WriteLine($"version {version} published; the game will fetch {url}");
                return 0;
            }
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
}
