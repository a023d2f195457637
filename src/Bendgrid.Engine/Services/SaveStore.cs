namespace Bendgrid.Engine;

/// <summary>
/// The one store every saved file of a run goes through. Its files (<see cref="SavedFile"/>) each carry the
/// save record's guarantees; the store decides when they are written: a file asks with
/// <see cref="SavedFile.Flush"/>, and at the end of the frame (<see cref="EndFrame"/>) each file asked for is
/// written once, whatever the number of asks, in the order asked, on one writer off the frame thread (or on
/// the frame thread, for tests that want each frame's writes done when it ends). A file's next write waits
/// for its last, so two writes of one file never race. <see cref="Flush"/> writes everything at exit.
/// A new kind of saved data declares its file and its merge rules (<see cref="SavedFile.SetMerge"/>) and gets
/// all of this.
/// </summary>
public sealed class SaveStore
{
    readonly bool background;
    readonly List<SavedFile> files = new();
    readonly Dictionary<string, SavedFile> byPath = new(StringComparer.Ordinal);
    readonly List<SavedFile.SaveJob> running = new();
    readonly object gate = new();
    Task tail = Task.CompletedTask;

    /// <param name="background">Write on a worker; otherwise each write is made at the end of the frame that asked for it.</param>
    public SaveStore(bool background = false) => this.background = background;

    /// <summary>Puts <paramref name="file"/> under this store; its saves are made at the ends of frames from now on.</summary>
    public T Add<T>(T file) where T : SavedFile
    {
        if (file.Store == this) return file;
        file.Store = this;
        files.Add(file);
        if (file.FilePath != null) byPath[Path.GetFullPath(file.FilePath)] = file;
        return file;
    }

    /// <summary>The flat file at <paramref name="path"/> of this store, loaded on first use (a later user shares it).</summary>
    public SavedFile Flat(string path, string name, int maxBytes)
    {
        if (byPath.TryGetValue(Path.GetFullPath(path), out SavedFile? f)) return f;
        return Add(SavedFile.Flat(path, name, maxBytes));
    }

    /// <summary>Takes in the writes that finished and starts those asked for; nothing is allocated when none was.</summary>
    public void EndFrame()
    {
        TakeFinished(wait: false);
        for (int i = 0; i < files.Count; i++)
        {
            SavedFile f = files[i];
            if (!f.SaveAsked || f.Busy) continue;
            f.Collect?.Invoke();
            if (f.TakeJob() is not { } job) continue;
            if (!background)
            {
                job.Write();
                f.Finish(job);
                continue;
            }
            Queue(job);
        }
    }

    // Apart from the loop: a closure captured there would be made on every frame, asked or not.
    void Queue(SavedFile.SaveJob job)
    {
        running.Add(job);
        lock (gate) tail = tail.ContinueWith(_ => job.Write(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Every file's live state collected and written, and every write finished: at exit.</summary>
    public void Flush()
    {
        TakeFinished(wait: true);
        foreach (SavedFile f in files) f.WriteNow();
    }

    void TakeFinished(bool wait)
    {
        if (running.Count == 0) return;
        if (wait) { Task t; lock (gate) t = tail; t.Wait(); } // each write catches its own failures
        for (int i = 0; i < running.Count; i++)
        {
            if (!running[i].Done) continue;
            running[i].File.Finish(running[i]);
            running.RemoveAt(i--);
        }
    }
}
