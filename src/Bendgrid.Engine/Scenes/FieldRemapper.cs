using System.Reflection;

namespace Bendgrid.Engine;

/// <summary>
/// After a template is copied, fields of the copied components that point into the template's tree are
/// redirected to the matching copies; references to anything outside the tree are kept.
/// </summary>
internal static class FieldRemapper
{
    static readonly Dictionary<Type, FieldInfo[]> cache = new();

    public static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in Fields(c.GetType()))
        {
            object? v = f.GetValue(c);
            if (v != null && map.TryGetValue(v, out object? copy)) f.SetValue(c, copy);
        }
    }

    static FieldInfo[] Fields(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (typeof(Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(GameObject) || f.FieldType == typeof(Transform)
                        || f.FieldType.IsInterface || f.FieldType == typeof(object))
                        list.Add(f);
            fs = list.ToArray();
            cache[type] = fs;
            return fs;
        }
    }
}
