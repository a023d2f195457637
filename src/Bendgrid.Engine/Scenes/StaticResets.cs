namespace Bendgrid.Engine;

/// <summary>
/// Game code keeps live managers in static fields. Each class registers how to clear them, and every
/// new <see cref="World"/> runs all of them, so one run (or test) never sees another's objects.
/// </summary>
public static class StaticResets
{
    static readonly List<Action> resets = new();

    public static void Register(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    internal static void RunAll()
    {
        Action[] all;
        lock (resets) all = resets.ToArray();
        foreach (Action a in all) a();
    }
}
