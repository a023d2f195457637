using Bendgrid.Engine;

namespace Bendgrid.Game;

/// <summary>
/// The content folder that this project copies next to the binaries of whatever runs the game (the
/// desktop host, tools, benchmarks, tests), so they all name it here.
/// </summary>
public static class ContentLocation
{
    public static string Directory => Path.Combine(AppContext.BaseDirectory, "Content");

    public static FileResources Files() => new(Directory);
}
