namespace Bendgrid.Engine;

/// <summary>Scenes by name. A scene is code that builds its objects, as a scene editor's file would hold them.</summary>
public sealed class SceneRegistry
{
    readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);

    public void Add(string name, Action<World> build) => builders[name] = build;
    public bool Contains(string name) => builders.ContainsKey(name);

    internal Action<World> Get(string name) =>
        builders.TryGetValue(name, out var b) ? b : throw new InvalidOperationException($"No scene named '{name}'.");
}
