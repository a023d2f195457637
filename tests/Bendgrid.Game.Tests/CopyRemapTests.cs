using System.Reflection;
using Bendgrid.Engine;

namespace Bendgrid.Game.Tests;

/// <summary>
/// A copied template's components point into the copy, never back into the template. The engine remaps
/// through a hook each component writes by hand, so this walks every component type of the engine and the
/// game by reflection (here only, in a test) and checks each field that can hold an object of the tree.
/// </summary>
public sealed class CopyRemapTests
{
    static readonly Assembly[] Assemblies = { typeof(Component).Assembly, typeof(GameManager).Assembly };

    static readonly Type[] ComponentTypes = Assemblies.SelectMany(a => a.GetTypes())
        .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters && t.GetConstructor(Type.EmptyTypes) != null)
        .OrderBy(t => t.FullName, StringComparer.Ordinal).ToArray();

    /// <summary>Fields that can point at an object, a transform or a component: the ones a copy must redirect.</summary>
    static IEnumerable<FieldInfo> TreeFields(Type type)
    {
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && (typeof(Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(GameObject) || f.FieldType == typeof(Transform)))
                    yield return f;
    }

    public static TheoryData<string> Types => new(ComponentTypes.Where(t => TreeFields(t).Any()).Select(t => t.FullName!));

    static readonly MethodInfo Add = typeof(GameObject).GetMethod(nameof(GameObject.AddComponent))!;

    /// <summary>An object of the template's tree that the field can hold.</summary>
    static object? TargetFor(Type fieldType, GameObject holder)
    {
        if (fieldType == typeof(GameObject)) return holder;
        if (fieldType == typeof(Transform)) return holder.transform;
        Type? concrete = fieldType.IsAbstract ? ComponentTypes.FirstOrDefault(fieldType.IsAssignableFrom) : fieldType;
        if (concrete == null || concrete.GetConstructor(Type.EmptyTypes) == null) return null;
        return Add.MakeGenericMethod(concrete).Invoke(holder, null);
    }

    [Theory, MemberData(nameof(Types))]
    public void Every_reference_into_the_template_points_to_the_copy(string typeName)
    {
        Type type = ComponentTypes.Single(t => t.FullName == typeName);
        var host = new HeadlessHost();
        GameObject template = host.World.CreateTemplate("template");
        var owner = (Component)Add.MakeGenericMethod(type).Invoke(template, null)!;
        var aimed = new List<(FieldInfo field, object target)>();
        int n = 0;
        foreach (FieldInfo f in TreeFields(type))
        {
            GameObject holder = host.World.CreateObject("target" + n++, template);
            object? target = TargetFor(f.FieldType, holder);
            if (target == null) continue;
            f.SetValue(owner, target);
            aimed.Add((f, target));
        }
        template.SetActive(false); // the copy stays inactive too: its creation hooks, which expect a scene, do not run
        GameObject copy = host.World.Instantiate(template, System.Numerics.Vector3.Zero);
        Component copied = copy.Components.Single(c => c.GetType() == type);
        var stale = aimed.Where(a => ReferenceEquals(a.field.GetValue(copied), a.target) || a.field.GetValue(copied) == null).Select(a => a.field.Name).ToList();
        Assert.True(stale.Count == 0, $"{type.Name} keeps pointing into the template (or lost) through: {string.Join(", ", stale)}");
    }
}
