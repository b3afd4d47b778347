using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Retrodesk.Engine;

/// <summary>Marks a text field of a component that holds a scene name (checked against the scene files).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneNameAttribute : Attribute { }

/// <summary>Marks an operation whose text argument is a scene name.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SceneArgumentAttribute : Attribute { }

/// <summary>Points at the table of an assembly's components, which is written at compile time.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class ComponentTableAttribute(
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type table) : Attribute
{
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public Type Table { get; } = table;
}

/// <summary>The components of one assembly, added to a registry; written at compile time, never by hand.</summary>
public interface IComponentTable
{
    void AddTo(ComponentRegistry registry);
}

/// <summary>
/// The component types that scene data may name, by their short data names. Each assembly's components come
/// from its table (every non-abstract component with a public constructor without arguments), so a new
/// component is known without anyone listing it, and its fields and operations survive trimming.
/// </summary>
public sealed class ComponentRegistry
{
    /// <summary>
    /// What a component type keeps when the program is trimmed: scene data sets its public fields, bindings call
    /// its public methods, the runtime looks for its frame handler and scripts read its public fields and properties
    /// (those of its bases too).
    /// </summary>
    internal const DynamicallyAccessedMemberTypes Kept = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>A registered component type and how to make one.</summary>
    public sealed class Entry(string name, [DynamicallyAccessedMembers(Kept)] Type type, Func<Component> create)
    {
        public string Name { get; } = name;
        [DynamicallyAccessedMembers(Kept)]
        public Type Type { get; } = type;
        public Func<Component> Create { get; } = create;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public static ComponentRegistry Default { get; } = FromAssembly(typeof(Component).Assembly);

    public static ComponentRegistry FromAssembly(params Assembly[] assemblies)
    {
        var r = new ComponentRegistry();
        foreach (var a in assemblies) r.AddAssembly(a);
        return r;
    }

    public ComponentRegistry With(params Assembly[] assemblies)
    {
        var r = new ComponentRegistry();
        foreach (var e in _entries.Values) r.Put(e);
        foreach (var a in assemblies) r.AddAssembly(a);
        return r;
    }

    private void AddAssembly(Assembly assembly)
    {
        if (assembly.GetCustomAttribute<ComponentTableAttribute>() is not { } table) return;
        ((IComponentTable)Activator.CreateInstance(table.Table)!).AddTo(this);
    }

    /// <summary>Adds one component type under its data name (called by the generated tables).</summary>
    public void Add<[DynamicallyAccessedMembers(Kept)] T>(string name) where T : Component, new() =>
        Put(new Entry(name, typeof(T), static () => new T()));

    private void Put(Entry e) => _entries[e.Name] = e;

    /// <summary>
    /// The type of a component with the members scene data and scripts use: components are only ever made
    /// from registered types, whose fields and methods the registry keeps.
    /// </summary>
    [return: DynamicallyAccessedMembers(Kept)]
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "components are made only from registered types, whose members are kept")]
    public static Type TypeOf(Component c) => c.GetType();

    public bool TryGetEntry(string name, [NotNullWhen(true)] out Entry? entry) => _entries.TryGetValue(name, out entry);

    public bool TryGet(string name, [DynamicallyAccessedMembers(Kept)] out Type type)
    {
        bool found = _entries.TryGetValue(name, out var entry);
        type = found ? entry!.Type : typeof(Component);
        return found;
    }

    /// <summary>Every registered component by data name, in name order.</summary>
    public IEnumerable<Entry> Entries => _entries.Values.OrderBy(e => e.Name, StringComparer.Ordinal);

    public IEnumerable<KeyValuePair<string, Type>> All => Entries.Select(e => new KeyValuePair<string, Type>(e.Name, e.Type));

    /// <summary>The fields scene data may set: public instance fields, in declaration order.</summary>
    public static IEnumerable<FieldInfo> DataFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type t) =>
        InDeclarationOrder(t.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).ToArray());

    /// <summary>
    /// Fields in the order their classes declare them, a base class's first. A program compiled to native code
    /// keeps no metadata tokens; there the runtime's own order within each class, the declaration order too, stands.
    /// </summary>
    private static FieldInfo[] InDeclarationOrder(FieldInfo[] fields)
    {
        static int Depth(Type? t) { int d = 0; for (; t != null; t = t.BaseType) d++; return d; }
        static long Token(FieldInfo f)
        {
            try { return f.MetadataToken; }
            catch (InvalidOperationException) { return 0; }
        }
        return fields.Select((f, i) => (f, i)).OrderBy(p => Depth(p.f.DeclaringType)).ThenBy(p => Token(p.f)).ThenBy(p => p.i)
                     .Select(p => p.f).ToArray();
    }

    /// <summary>
    /// The value of a member that a script may read by name: a public field or property of the component or of a
    /// base class, the nearest class's first, a field before a property. What a component keeps to itself stays
    /// unread; what scripts may read it makes public (a property with a private setter where scene data must not
    /// set it).
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "registered component types keep their public fields and properties, their bases' too")]
    public static bool TryRead(Component c, string name, out object? value)
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        for (Type? t = TypeOf(c); t != null && t != typeof(object); t = t.BaseType)
        {
            if (t.GetField(name, Declared) is { } f)
            {
                value = f.GetValue(c);
                return true;
            }
            if (t.GetProperty(name, Declared) is { GetMethod.IsPublic: true } p && p.GetIndexParameters().Length == 0)
            {
                value = p.GetValue(c);
                return true;
            }
        }
        value = null;
        return false;
    }

    public static IEnumerable<MethodInfo> Operations([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type t) =>
        t.GetMethods(BindingFlags.Public | BindingFlags.Instance)
         .Where(m => !m.IsSpecialName && m.DeclaringType != typeof(object) && m.DeclaringType != typeof(Component)
                     && Binding.FindOperation(t, m.Name) == m);
}
