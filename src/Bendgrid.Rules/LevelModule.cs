namespace Bendgrid.Rules;

/// <summary>One parsed level file; never changed after loading. Pairs and triples are point ids 0..24.</summary>
public sealed class LevelModule
{
    public List<List<int>> goal_line = new();
    public List<List<int>> init_line = new();
    public List<List<int>> tips = new();
    /// <summary>Absent (null) unless the file has the key; only Double levels do.</summary>
    public List<List<int>>? init_line_2;
    public List<List<int>>? tips_2;
    /// <summary>The name of the figure the goal draws, when it is one a player knows ("Lightning"); null for an abstract goal.</summary>
    public string? figure;
}
