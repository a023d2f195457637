using System.Net;

namespace Bendgrid.Game;

/// <summary>
/// One GET, run off the main thread and reported back through <see cref="World.Post"/>, so the game
/// reads <see cref="isDone"/>, <see cref="error"/> and <see cref="body"/> on its own thread only. Every
/// fetch has a timeout (connect, headers and body together) and a size cap on its body.
/// </summary>
public sealed class HttpFetch
{
    public bool isDone;
    /// <summary>Null on success, else what went wrong.</summary>
    public string? error;
    public byte[] body = Array.Empty<byte>();
    public readonly string url;

    // One client for the process: sockets are pooled, and no request relies on its timeout.
    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.None,
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    HttpFetch(string url) => this.url = url;

    /// <summary>Fetches the body, refusing more than <paramref name="maxBytes"/>; with <paramref name="headersOnly"/> any answer succeeds.</summary>
    public static HttpFetch Get(World world, string url, int maxBytes, TimeSpan timeout, bool headersOnly = false)
    {
        var f = new HttpFetch(url);
        if (!PromotionAddress.IsHttp(url))
        {
            f.error = $"'{Excerpt.Of(url)}' is not an http or https address";
            f.isDone = true;
            return f;
        }
        _ = Task.Run(async () =>
        {
            (byte[] data, string? err) = await Settled(() => Fetch(url, maxBytes, timeout, headersOnly), url).ConfigureAwait(false);
            world.Post(() => { f.body = data; f.error = err; f.isDone = true; });
        });
        return f;
    }

    /// <summary>
    /// The work's answer, or any failure it ends in as an error text: a task that ends in an exception
    /// would never report back, and the loader would wait for it the whole run.
    /// </summary>
    static async Task<(byte[], string?)> Settled(Func<Task<(byte[], string?)>> work, string url)
    {
        try { return await work().ConfigureAwait(false); }
        catch (Exception e)
        {
            return (Array.Empty<byte>(), $"{Excerpt.Of(url, 200)} could not be fetched: {Log.Escaped(Excerpt.Of(e.Message, 200))}");
        }
    }

    /// <summary>The fetch itself, for work that already runs off the main thread.</summary>
    internal static async Task<(byte[] body, string? error)> Fetch(string url, int maxBytes, TimeSpan timeout, bool headersOnly)
    {
        if (!PromotionAddress.IsHttp(url)) return (Array.Empty<byte>(), $"'{Excerpt.Of(url)}' is not an http or https address");
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using HttpResponseMessage response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (headersOnly) return (Array.Empty<byte>(), null); // any answer at all tells that the network is there
            if (!response.IsSuccessStatusCode) return (Array.Empty<byte>(), $"{url} answered {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
                return (Array.Empty<byte>(), $"{url} is {declared} bytes, more than the {maxBytes} allowed");
            await using Stream s = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength is long known)
            {
                // one array of the size announced: a growing buffer and its copy would hold a bundle three times
                byte[] body = new byte[known];
                int at = 0, got;
                while (at < body.Length && (got = await s.ReadAsync(body.AsMemory(at), cts.Token).ConfigureAwait(false)) > 0) at += got;
                if (at < body.Length) return (Array.Empty<byte>(), $"{url} broke off after {at} of {known} bytes");
                return (body, null);
            }
            using var into = new MemoryStream();
            byte[] buffer = new byte[16 * 1024];
            int n;
            while ((n = await s.ReadAsync(buffer, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (into.Length + n > maxBytes) return (Array.Empty<byte>(), $"{url} is more than the {maxBytes} bytes allowed");
                into.Write(buffer, 0, n);
            }
            return (into.ToArray(), null);
        }
        catch (OperationCanceledException)
        {
            return (Array.Empty<byte>(), $"{url} did not answer within {timeout.TotalSeconds:0.##} s");
        }
        catch (HttpRequestException e)
        {
            return (Array.Empty<byte>(), $"{url} could not be fetched: {e.Message}");
        }
        catch (IOException e)
        {
            return (Array.Empty<byte>(), $"{url} broke off: {e.Message}");
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or UriFormatException or ArgumentException)
        {
            // a redirect to another scheme (file://, ftp://) or to an address that is no address
            return (Array.Empty<byte>(), $"{url} could not be fetched: it was sent on to where the game does not follow ({e.Message})");
        }
    }
}
