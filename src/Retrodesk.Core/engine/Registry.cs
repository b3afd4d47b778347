using System.Reflection;

namespace Retrodesk.Engine;

/// <summary>Marks a text field of a component that holds a scene name (checked against the scene files).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneNameAttribute : Attribute { }

/// <summary>Gives a component a data name other than its class name.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ComponentNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Marks an operation whose text argument is a scene name.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SceneArgumentAttribute : Attribute { }

/// <summary>The component types that scene data may name, by their short data names.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    public static ComponentRegistry Default { get; } = FromAssembly(typeof(Component).Assembly);

    public static ComponentRegistry FromAssembly(params Assembly[] assemblies)
    {
        var r = new ComponentRegistry();
        foreach (var a in assemblies) r.Add(a);
        return r;
    }

    public ComponentRegistry With(params Assembly[] assemblies)
    {
        var r = new ComponentRegistry();
        foreach (var (k, v) in _types) r._types[k] = v;
        foreach (var a in assemblies) r.Add(a);
        return r;
    }

    private void Add(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
            _types[NameOf(t)] = t;
        }
    }

    public static string NameOf(Type t) => t.GetCustomAttribute<ComponentNameAttribute>()?.Name ?? t.Name;

    public bool TryGet(string name, out Type type) => _types.TryGetValue(name, out type!);
    public IEnumerable<KeyValuePair<string, Type>> All => _types.OrderBy(kv => kv.Key, StringComparer.Ordinal);

    /// <summary>The fields scene data may set: public instance fields, in declaration order.</summary>
    public static IEnumerable<FieldInfo> DataFields(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).OrderBy(f => f.MetadataToken);

    public static IEnumerable<MethodInfo> Operations(Type t) =>
        t.GetMethods(BindingFlags.Public | BindingFlags.Instance)
         .Where(m => !m.IsSpecialName && m.DeclaringType != typeof(object) && m.DeclaringType != typeof(Component)
                     && Binding.FindOperation(t, m.Name) == m);
}
