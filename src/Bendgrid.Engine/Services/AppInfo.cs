using System.Diagnostics;

namespace Bendgrid.Engine;

/// <summary>The app's identity and a few host settings.</summary>
public sealed class AppInfo
{
    public string identifier = "app.bendgrid.desktop";
    public string productName = "Bendgrid";
    public string version = "0.1.0";
    /// <summary>Running from a developer's checkout (a setting, not a guess).</summary>
    public bool isDevelopment;

    public string RuntimeVersion => Environment.Version.ToString();
}

/// <summary>Opens web addresses in the system's browser.</summary>
public interface IUrlOpener
{
    bool Open(string url);
}

/// <summary>Starts the platform's opener with the address as one argument, never through a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != "https" && uri.Scheme != "http"))
        {
            Log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "rundll32"; psi.ArgumentList.Add("url.dll,FileProtocolHandler"); }
            else psi.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using Process? p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Keeps the addresses it was asked to open; for headless runs.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<string> Opened = new();
    public bool Open(string url) { Opened.Add(url); return true; }
}
