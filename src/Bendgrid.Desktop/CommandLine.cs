/*
 * Turns the program's argument list into one object of option values and holds the help and
 * version texts. Parse hands the list to ParseOrThrow, which walks it once from left to right, and
 * a single switch maps each flag to the field it sets. Flags that take a value pull it from the
 * same list through small local functions, and the stricter forms are checked by Address and
 * PositiveInt. Bad input raises a private exception at the point of discovery, which Parse turns
 * into a null result and a message, so a caller gets either a complete set of options or none.
 * Nothing here acts on the options, and apart from the two texts no state is shared between calls.
 */
using System.Globalization;

namespace Bendgrid.Desktop;

/// <summary>The executable's options; <see cref="Parse"/> never exits, it reports what was wrong.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// False means the flag was absent, except for WindowGiven, which records that --window came
    /// with a valid size.
    /// </summary>
    public bool ShowHelp, ShowVersion, Fullscreen, Mute, FixedStep, Demo, WindowGiven, Verbose;
    /// <summary>
    /// Null means the option was not given, which lets the code that reads it choose its own
    /// default. Level and Play are kept as typed: here they only have to be present, and even an
    /// empty text passes.
    /// </summary>
    public string? DataDir, Screenshot, Script, Level, Play, StateFile, DesktopFilesPrefix, PromotionServer, PromotionCheck, Ads;
    public int WindowWidth = 540, WindowHeight = 960;
    /// <summary>
    /// Nullable so that "not given" differs from any number: Seed may be zero or negative, while
    /// Frames and CrashAfter are at least 1 when set.
    /// </summary>
    public int? Frames, Seed, CrashAfter;
    /// <summary>The calendar date the game takes for today; by default the machine's local date.</summary>
    public DateOnly? Today;
    /// <summary>The language of this run's texts; by default the player's pick.</summary>
    public Game.Language? Language;
    /// <summary>Larger than any screen; the window is fitted to the screen once it is open.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// Written by hand, not derived from the switch in ParseOrThrow, so a new or renamed option has
    /// to be changed in both. The string is interpolated: a literal brace in it would open a hole.
    /// </summary>
    public static readonly string Help = $"""
        Usage: bendgrid [OPTION]...
        A line-bending puzzle: bend the lines on the big card until they draw the small figure.

          -h, --help           display this help and exit
              --version        output version information and exit
          --data-dir DIR       keep preferences and logs in DIR
          --verbose            print the log's information lines on the terminal too (it shows
                               warnings and errors only; the log file keeps every line)
          --window WxH         window size in pixels (default 540x960, at least 360x640)
          --fullscreen         start in fullscreen (kept as the Fullscreen setting, as F11 is)
          --mute               no sound and no audio device
          --frames N           quit after N frames
          --screenshot FILE    write a PNG of the last frame before quitting
          --fixed-step         every frame advances the game clock by exactly 1/60 s, frames run
                               as fast as they draw (here and with --script, the window's focus
                               does not pause the game)
          --seed N             seed the random generator (for reproducible runs only)
          --script FILE        play a script of input commands (see README)
          --level MODE:N       open straight on a level, e.g. Double:3
          --play CODE          open straight on the level of a share code, e.g. BG1-3DWR2Q2T3M5QT7BDQ
          --today YYYY-MM-DD   take this date for today (the daily puzzle, the calendar)
          --language NAME      show the texts in English, Srpski or Deutsch for this run
          --state FILE         at exit, write the game's state as JSON (for scripts)
          --ads MODE           the house ad network for this run: fill (every ad loads), fail (none
                               loads, shows fail), slow (loads answer after 15 s), none (unreachable)
          --demo               show the renderer's demo scene instead of the game
          --promotion-server URL   the promotion server's base address (http or https)
          --promotion-check URL    the page fetched to tell whether the internet is reachable
          --crash-after N      end with an unhandled error after N frames (checks the crash log)
          --write-desktop-files PREFIX
                               write a .desktop entry and icons under PREFIX/share and exit

        {ExitCodes.Help}
        Saves live in $XDG_DATA_HOME/bendgrid, logs and the window's place in $XDG_STATE_HOME/bendgrid.
        """;

    public static string VersionText(string version) => $"""
        bendgrid (Bendgrid) {version}
        Copyright (C) 2026 the Bendgrid developers.
        """;

    /// <summary>
    /// Carries a message meant for the user from any depth of the parsing up to Parse. Only this
    /// type is caught there, so another exception passes through to the caller instead of being
    /// reported as a usage mistake.
    /// </summary>
    sealed class UsageError(string message) : Exception(message);

    /// <summary>Parses the arguments; on a bad one returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        try { return ParseOrThrow(args); }
        catch (UsageError e) { error = e.Message; return null; }
    }

    static CommandLine ParseOrThrow(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value is not read again as an option: with
            // "--seed 5 --mute", i goes from 0 to 1 here and the loop's increment then lands on
            // --mute. The next argument is taken even when it starts with a dash, which is what
            // lets "--seed -5" work. Returns null at the end of the list.
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            // Refuses only a missing value; an empty one passes, which is why the path options go
            // through NonEmpty.
            string Text(string what) => Value() ?? throw new UsageError($"{a} needs {what}.");
            // an empty path would quietly mean the working directory
            string NonEmpty(string what) => Text(what) is { Length: > 0 } t && t.Trim().Length > 0 ? t : throw new UsageError($"{a} needs {what}, not an empty text.");

            // Flags match whole and case-sensitively, so "--seed=5" ends in the default branch. A
            // repeated option overwrites the earlier value.
            switch (a)
            {
                // Parsing goes on after this, so a bad argument later in the list still makes the
                // whole parse fail.
                case "--help" or "-h": c.ShowHelp = true; break;
                case "--version": c.ShowVersion = true; break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--mute": c.Mute = true; break;
                case "--fixed-step": c.FixedStep = true; break;
                case "--demo": c.Demo = true; break;
                case "--verbose": c.Verbose = true; break;
                case "--data-dir": c.DataDir = NonEmpty("a directory"); break;
                case "--screenshot": c.Screenshot = NonEmpty("a file name"); break;
                case "--script": c.Script = NonEmpty("a file name"); break;
                case "--level": c.Level = Text("MODE:N, e.g. Normal:1"); break;
                case "--play": c.Play = Text("a level's code, e.g. BG1-3DWR2Q2T3M5QT7BDQ"); break;
                case "--state": c.StateFile = NonEmpty("a file name"); break;
                case "--promotion-server": c.PromotionServer = Address(a, Value()); break;
                case "--promotion-check": c.PromotionCheck = Address(a, Value()); break;
                case "--ads":
                {
                    string? v = Value();
                    if (v == null || Array.IndexOf(Game.AdSettings.Modes, v) < 0) throw new UsageError($"--ads needs fill, fail, slow or none, not '{Terminal.Echo(v)}'.");
                    c.Ads = v;
                    break;
                }
                case "--write-desktop-files": c.DesktopFilesPrefix = NonEmpty("a prefix such as ~/.local"); break;
                case "--crash-after":
                {
                    string? v = Value();
                    if (!PositiveInt(v, out int n)) throw new UsageError($"--crash-after needs a positive whole number, not '{Terminal.Echo(v)}'.");
                    c.CrashAfter = n;
                    break;
                }
                case "--window":
                {
                    string? v = Value();
                    // A missing value becomes an empty array, so it fails the length test below
                    // just as "540" (one part) or "540x960x2" (three) does.
                    string[] parts = v?.Split('x', 'X') ?? Array.Empty<string>();
                    // The out arguments write straight into the fields, replacing the defaults
                    // even when a later test fails; that is harmless because the throw discards c.
                    if (parts.Length != 2 || !PositiveInt(parts[0], out c.WindowWidth) || !PositiveInt(parts[1], out c.WindowHeight)
                        || c.WindowWidth < 90 || c.WindowHeight < 160 || c.WindowWidth > MaxWindowSide || c.WindowHeight > MaxWindowSide)
                        throw new UsageError($"--window needs WIDTHxHEIGHT from 90x160 to {MaxWindowSide}x{MaxWindowSide}, not '{Terminal.Echo(v)}'.");
                    // Tells an explicit 540x960 from the same numbers left as defaults.
                    c.WindowGiven = true;
                    break;
                }
                case "--frames":
                {
                    string? v = Value();
                    if (!PositiveInt(v, out int n)) throw new UsageError($"--frames needs a positive whole number, not '{Terminal.Echo(v)}'.");
                    c.Frames = n;
                    break;
                }
                case "--language":
                {
                    string v = Text("a language: English, Srpski or Deutsch");
                    // Enum.TryParse also accepts numbers: IsDefined stops those that name no
                    // language, and int.TryParse stops the rest, such as "1". Names match in any
                    // case, so "deutsch" works.
                    if (!Enum.TryParse(v, ignoreCase: true, out Game.Language l) || !Enum.IsDefined(l) || int.TryParse(v, out _))
                        throw new UsageError($"--language needs English, Srpski or Deutsch, not '{v}'.");
                    c.Language = l;
                    break;
                }
                case "--today":
                {
                    string? v = Value();
                    if (v == null || !Rules.DailyDate.TryParse(v, out DateOnly day)) throw new UsageError($"--today needs a date as YYYY-MM-DD, not '{Terminal.Echo(v)}'.");
                    c.Today = day;
                    break;
                }
                case "--seed":
                {
                    string? v = Value();
                    // Unlike PositiveInt, this style allows a sign, and zero is valid. A null or a
                    // number outside the int range fails.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) throw new UsageError($"--seed needs a whole number, not '{Terminal.Echo(v)}'.");
                    c.Seed = seed;
                    break;
                }
                default:
                    // Bare words without a dash end here too, as there are no positional
                    // arguments.
                    throw new UsageError($"Unknown option '{Terminal.Echo(a)}'. Try --help.");
            }
        }
        return c;
    }

    /// <summary>
    /// A null value fails TryCreate and so gets the same message as a malformed one. The scheme
    /// test is needed because other absolute forms, such as file or ftp, parse as well. Returns the
    /// text as typed, not the parsed Uri's normalised form.
    /// </summary>
    static string Address(string flag, string? v) =>
        Uri.TryCreate(v, UriKind.Absolute, out Uri? u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
            ? v! : throw new UsageError($"{flag} needs an absolute http or https address, not '{Terminal.Echo(v)}'.");

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", "-5" and " 5" fail; "0" parses but fails the
    /// comparison, and anything above 2147483647 overflows and fails.
    /// </summary>
    static bool PositiveInt(string? s, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
}
