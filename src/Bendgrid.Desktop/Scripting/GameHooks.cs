using Bendgrid.Engine;

namespace Bendgrid.Desktop;

/// <summary>What the window may ask the game it runs: its state's name (for wait-state) and a JSON picture of it (for --state).</summary>
public sealed record GameHooks(Func<string?> State, Func<World, string> Snapshot)
{
    public static readonly GameHooks None = new(() => null, _ => "{}");
}
