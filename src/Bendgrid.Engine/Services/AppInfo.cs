namespace Bendgrid.Engine;

/// <summary>The app's identity and a few host settings.</summary>
public sealed class AppInfo
{
    public string identifier = "app.bendgrid.desktop";
    public string productName = "Bendgrid";
    public string version = "0.1.0";
    /// <summary>Running from a developer's checkout (a setting, not a guess).</summary>
    public bool isDevelopment;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Read with the other app facts from the world's AppInfo.")]
    public string RuntimeVersion => Environment.Version.ToString();
}

/// <summary>Opens web addresses in the system's browser.</summary>
public interface IUrlOpener
{
    bool Open(string url);
}

/// <summary>Keeps the addresses it was asked to open; for headless runs.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<string> Opened = new();
    public bool Open(string url) { Opened.Add(url); return true; }
}
