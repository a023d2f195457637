/*
 * Asks fontconfig's fc-match for its bold sans font and, when that gives no usable .ttf, takes the
 * first file of a fixed list that exists. Nothing is cached, so each search starts the process
 * again.
 */
using System.Diagnostics;

namespace Bendgrid.Desktop;

/// <summary>Finds a bold sans TTF on the system: fontconfig first, then the usual font folders.</summary>
internal static class FontLocator
{
    /// <summary>
    /// The order is the preference. Paths of another system do not exist here and are passed over,
    /// so no platform check is needed.
    /// </summary>
    static readonly string[] knownFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    public static string? FindBoldSans()
    {
        string? viaFontconfig = AskFontconfig();
        if (viaFontconfig != null) return viaFontconfig;
        foreach (string f in knownFiles)
            if (File.Exists(f)) return f;
        return null;
    }

    static string? AskFontconfig()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("sans:bold");
            using Process? p = Process.Start(psi);
            if (p == null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            // fontconfig answers with its nearest match, which can be an .otf or .ttc file; that
            // counts as no answer, and the fixed list is tried.
            return path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // Without fc-match on the machine the start throws, and the fixed list decides.
            return null;
        }
    }
}
