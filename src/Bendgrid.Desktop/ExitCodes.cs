/*
 * Gathers the process exit statuses in one place and builds the help text from the same constants,
 * so a changed number shows up in both the returned status and the printed explanation.
 */
namespace Bendgrid.Desktop;

/// <summary>What the executable's exit status means; --help prints its lines from these.</summary>
public static class ExitCodes
{
    public const int Closed = 0;
    public const int NoDisplay = 1;
    public const int BadOption = 2;
    public const int ScriptFailed = 3;
    public const int OutputFailed = 4;

    public static string Help =>
        $"Exit status: {Closed} when the window was closed, {NoDisplay} without a display, {BadOption} for a bad option,\n"
        + $"{ScriptFailed} when a script command could not be carried out, {OutputFailed} when a screenshot, the state file\n"
        + "or the desktop files could not be written.";
}
