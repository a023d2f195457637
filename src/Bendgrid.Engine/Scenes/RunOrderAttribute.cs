namespace Bendgrid.Engine;

/// <summary>
/// Where a component class stands in the hook order: lower runs first, in creation and per-frame hooks
/// alike; classes without it are 0. Components of equal order keep creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> cache = new();

    public static int Of(Type type) =>
        cache.GetOrAdd(type, static t => t.GetCustomAttributes(typeof(RunOrderAttribute), true) is [RunOrderAttribute a, ..] ? a.Order : 0);
}
