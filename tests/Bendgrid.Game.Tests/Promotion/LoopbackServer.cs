using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Bendgrid.Game.Tests;

/// <summary>
/// A static web server on 127.0.0.1 at a free port, for the promotion's requests: each path answers
/// with its bytes, a status, a stall (never answers), a body cut short or a redirect. Every request is recorded.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Serve checks stall first, so the other values of a stalling answer have no effect; delayMs
    /// is waited out before the status is set.
    /// </summary>
    public sealed record Answer(byte[] body, int status = 200, bool stall = false, bool cutShort = false, int delayMs = 0, string? location = null);

    readonly HttpListener listener = new();
    readonly CancellationTokenSource stop = new();
    public readonly ConcurrentDictionary<string, Answer> files = new(StringComparer.Ordinal);
    public readonly ConcurrentQueue<string> requests = new();
    public readonly string baseUrl;

    public LoopbackServer()
    {
        int port = FreePort();
        baseUrl = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(baseUrl);
        listener.Start();
        _ = Task.Run(Loop);
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port. It is released again before
    /// returning, so callers either bind it at once or use it as an address where nothing listens.
    /// </summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Put(string path, byte[] body) => files[path] = new Answer(body);
    public void Put(string path, string text) => Put(path, System.Text.Encoding.UTF8.GetBytes(text));

    async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Closing the listener makes the pending accept throw, which is how the loop ends.
            try { ctx = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Serve(ctx));
        }
    }

    async Task Serve(HttpListenerContext ctx)
    {
        string path = ctx.Request.Url!.AbsolutePath;
        // Recorded before the lookup, so requests that end in 404 or stall are counted too.
        requests.Enqueue(path);
        try
        {
            if (!files.TryGetValue(path, out Answer? a)) { ctx.Response.StatusCode = 404; ctx.Response.Close(); return; }
            if (a.stall) { await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false); return; }
            if (a.delayMs > 0) await Task.Delay(a.delayMs, stop.Token).ConfigureAwait(false);
            ctx.Response.StatusCode = a.status;
            if (a.location != null) ctx.Response.RedirectLocation = a.location;
            if (a.cutShort)
            {
                // The full length is announced but half is sent: for 100 bytes the client gets 50
                // and then a broken connection.
                ctx.Response.ContentLength64 = a.body.Length;
                await ctx.Response.OutputStream.WriteAsync(a.body.AsMemory(0, a.body.Length / 2)).ConfigureAwait(false);
                ctx.Response.Abort();
                return;
            }
            ctx.Response.ContentLength64 = a.body.Length;
            await ctx.Response.OutputStream.WriteAsync(a.body).ConfigureAwait(false);
            ctx.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or OperationCanceledException or ObjectDisposedException or IOException) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
        stop.Dispose();
    }
}
