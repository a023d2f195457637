namespace Bendgrid.Rules;

public enum GameMode { Normal = 0, Copy = 1, Double = 2 }

/// <summary>A line's family; a bent line's two successors keep it. No flow of the game makes a mirror_line.</summary>
public enum LineType { goal_line = 0, init_line_1 = 1, init_line_2 = 2, mirror_line = 3 }
