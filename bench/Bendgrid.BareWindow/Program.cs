namespace Bendgrid.BareWindow;

public static class Program
{
    /// <summary>bare-window [FRAMES]: opens the window for FRAMES frames (1 by default).</summary>
    public static int Main(string[] args) =>
        BareWindow.Run(args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1);
}
