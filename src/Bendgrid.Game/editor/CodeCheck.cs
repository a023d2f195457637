namespace Bendgrid.Game;

/// <summary>What the solver made of a code: its level with the optimal path as tips, or what is wrong.</summary>
public sealed record CodeCheck(string Code, GameMode Mode, LevelModule? Level, CodeProblem? Problem)
{
    public bool Ok => Problem == null && Level != null;
}

/// <summary>
/// Checks one code at a time on a worker, so a hard level's solve never holds up a frame; the screen that owns
/// it asks once a frame for the answer and cancels it when the player goes elsewhere.
/// </summary>
public sealed class CodeChecker : IDisposable
{
    Task<CodeCheck>? checking;
    CancellationTokenSource? cancel;

    /// <summary>The check under way, for tests; null when none runs.</summary>
    public Task<CodeCheck>? Task => checking;

    public bool Busy => checking != null;

    public void Start(string code)
    {
        Cancel();
        var cts = cancel = new CancellationTokenSource();
        CancellationToken token = cts.Token;
        checking = System.Threading.Tasks.Task.Run(() =>
        {
            CodeProblem? problem = CodeLevel.Make(code, out GameMode mode, out LevelModule? level, token);
            return new CodeCheck(code, mode, level, problem);
        }, token);
    }

    /// <summary>The finished check, once; null while it runs, when none does, or when it was cancelled.</summary>
    public CodeCheck? Poll()
    {
        if (checking is not { IsCompleted: true } done) return null;
        checking = null;
        return done.IsCompletedSuccessfully ? done.Result : null;
    }

    /// <summary>Drops the check under way: its answer is never read.</summary>
    public void Cancel()
    {
        // not disposed: the worker may still read its token, and a source without a timer holds nothing
        cancel?.Cancel();
        cancel = null;
        checking = null;
    }

    public void Dispose() => Cancel();
}
