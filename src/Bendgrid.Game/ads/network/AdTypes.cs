namespace Bendgrid.Game;

/// <summary>What an ad load asks for. Every request of the game is built empty.</summary>
public sealed class AdRequest
{
    AdRequest() { }

    public static AdRequest Build() => new();
}

/// <summary>A load that did not fill, with the network's message.</summary>
public sealed class AdFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>The reward a rewarded video reports at its end.</summary>
public sealed class RewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>A native ad that arrived.</summary>
public sealed class NativeAdEventArgs(NativeAd ad) : EventArgs
{
    public NativeAd Ad { get; } = ad;
}

/// <summary>How a video of the second network ended.</summary>
public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>Addresses an ad may open.</summary>
public static class AdAddress
{
    /// <summary>Only web pages: an ad must never open a file, a script or another program.</summary>
    public static bool IsWeb(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp);
}
