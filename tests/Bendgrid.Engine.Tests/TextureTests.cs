/*
 * Covers textures whose pixels come from a painter callback that runs late and only once. Reading
 * the pixels starts the painting, or PaintInBackground does so on a worker; IsPainted and Version
 * tell when it has ended. The painters here count their runs or signal events, so the tests can
 * see when and how often they were called.
 */
using Bendgrid.Engine;

namespace Bendgrid.Engine.Tests;

public sealed class TextureTests
{
    [Fact]
    public void A_painted_picture_is_drawn_once_on_first_use_and_not_before()
    {
        int paints = 0;
        var t = Texture.Painted("art", 2, 1, p =>
        {
            paints++;
            p.SetPixel(1, 0, new Color(1, 0, 0, 1));
        });
        // These reads must come before Pixels: they show that asking about the state does not
        // itself start the painting.
        Assert.False(t.IsPainted);
        Assert.Equal(0, paints);
        Assert.Equal(0, t.Version);

        // Four bytes a pixel in the order red, green, blue, alpha. The untouched pixel 0 stays all
        // zero and pixel 1 starts at index 4.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 255, 0, 0, 255 }, t.Pixels);
        Assert.Equal(new Color(1, 0, 0, 1), t.GetPixel(1, 0));
        Assert.True(t.IsPainted);
        Assert.Equal(1, paints);
        Assert.Equal(1, t.Version);
    }

    [Fact]
    public void Threads_asking_at_once_see_one_finished_painting()
    {
        int paints = 0;
        var t = Texture.Painted("art", 64, 64, p =>
        {
            // A plain increment could lose a count if two painters did run at once, and so hide
            // the very error looked for.
            Interlocked.Increment(ref paints);
            for (int y = 0; y < 64; y++)
                for (int x = 0; x < 64; x++) p.SetPixel(x, y, new Color(0, 0, 1, 1));
        });
        byte[][] seen = new byte[8][];
        // Each index writes its own slot, so the array needs no lock.
        Parallel.For(0, 8, i => seen[i] = t.Pixels);
        Assert.Equal(1, paints);
        foreach (byte[] s in seen)
        {
            Assert.Same(seen[0], s);
            Assert.Equal(255, s[^2]); // the last pixel's blue: the painting had finished
        }
    }

    [Fact]
    public void A_picture_painted_in_the_background_is_painted_once_and_says_so_by_its_version()
    {
        int paints = 0;
        var t = Texture.Painted("art", 1, 1, p =>
        {
            Interlocked.Increment(ref paints);
            p.SetPixel(0, 0, new Color(0, 1, 0, 1));
        });
        t.PaintInBackground(); // one call is enough
        // SpinUntil gives up with false after ten seconds, so a painting that never ends fails the
        // test instead of hanging it. Version is read only once IsPainted is true.
        Assert.True(SpinWait.SpinUntil(() => t.IsPainted, TimeSpan.FromSeconds(10)));
        Assert.Equal(1, t.Version);
        t.PaintInBackground();
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, t.Pixels);
        Assert.Equal(1, paints);
    }

    [Fact]
    public void A_painter_that_fails_is_logged_and_its_picture_counts_as_painted()
    {
        var log = new List<string>();
        // Kept in a variable so that the finally block removes the same delegate it added.
        Action<LogLevel, string> listen = (lv, m) => { lock (log) log.Add(m); };
        Log.AddListener(listen);
        try
        {
            var t = Texture.Painted("broken", 1, 1, p =>
            {
                // Set before the throw and still there afterwards: a failed painting keeps what it
                // had drawn, and Version rises to 1 as after a success.
                p.SetPixel(0, 0, new Color(1, 1, 1, 1));
                throw new InvalidOperationException("no ink");
            });
            t.PaintInBackground(); // on a worker: it must not end the process
            Assert.True(SpinWait.SpinUntil(() => t.IsPainted, TimeSpan.FromSeconds(10)));
            Assert.Equal(1, t.Version);
            Assert.Equal(new byte[] { 255, 255, 255, 255 }, t.Pixels);
            lock (log) Assert.Contains("The picture broken could not be painted: no ink", log);
        }
        finally { Log.RemoveListener(listen); }
    }

    [Fact]
    public async Task Another_thread_reading_a_picture_waits_for_its_painting_to_end()
    {
        // The two events hold the painter half way, with red set and green still to come. A reader
        // that got red would have seen an unfinished picture.
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var t = Texture.Painted("slow", 1, 1, p =>
        {
            p.SetPixel(0, 0, new Color(1, 0, 0, 1));
            started.Set();
            // Bounded, so a test that fails before releasing does not hold the worker for good.
            release.Wait(TimeSpan.FromSeconds(10));
            p.SetPixel(0, 0, new Color(0, 1, 0, 1));
        });
        t.PaintInBackground();
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        Task<Color> read = Task.Run(() => t.GetPixel(0, 0));
        // Gives the reader time to reach GetPixel while the painter is still held.
        await Task.Delay(50);
        release.Set();
        Assert.Equal(new Color(0, 1, 0, 1), await read);
    }

    [Fact]
    public void A_plain_picture_is_there_from_the_start()
    {
        var t = new Texture("plain", 1, 1);
        Assert.True(t.IsPainted);
        Assert.Equal(new byte[4], t.Pixels);
    }
}
