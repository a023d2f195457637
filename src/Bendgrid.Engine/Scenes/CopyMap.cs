namespace Bendgrid.Engine;

/// <summary>
/// The objects of a copied template tree and their copies. After a copy, each copied component's fields
/// that point into the template's tree are redirected to the matching copies; references to anything
/// outside the tree are kept. The hook that does it for a component class is written at build time
/// (Bendgrid.Generators) and registered here, one per class that declares such fields.
/// </summary>
public sealed class CopyMap
{
    static readonly Dictionary<Type, Action<Component, CopyMap>> hooks = new();

    readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);

    internal CopyMap() { }

    /// <summary>For generated code: the hook of one class, covering the fields it declares.</summary>
    public static void Register(Type type, Action<Component, CopyMap> hook)
    {
        lock (hooks) hooks[type] = hook;
    }

    /// <summary>Points the field at the copy of what it points at, when that lies in the copied tree.</summary>
    public void Remap<T>(ref T? field) where T : class
    {
        if (field != null && copies.TryGetValue(field, out object? copy)) field = (T)copy;
    }

    internal void Add(object original, object copy) => copies[original] = copy;

    internal IEnumerable<object> Copies => copies.Values;

    internal void RemapFields(Component c)
    {
        for (Type? t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            Action<Component, CopyMap>? hook;
            lock (hooks) hooks.TryGetValue(t, out hook);
            hook?.Invoke(c, this);
        }
    }
}
