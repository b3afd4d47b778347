/*
 * Turns a scene into comparable text by walking its element tree with reflection. Write emits an
 * element's header, its fields, its components and then its children, one level deeper each time.
 * Fields supplies the fields in a fixed order, and Value turns each one into text that does not
 * depend on the machine's culture. WriteAll builds the scenes of a library and stores that text
 * along with their build errors.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Tests.Support;

/// <summary>
/// Everything a built scene holds, as text: each element's layout, looks, texts, fonts, bindings and the fields of
/// its components, one line each, with element references written as ids. Two ways of writing a scene that come
/// out the same are the same scene to the user.
/// </summary>
public static class SceneSnapshot
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static string Of(Scene scene)
    {
        var sb = new StringBuilder();
        Write(scene.Root, sb, 0);
        return sb.ToString();
    }

    private static void Write(Element e, StringBuilder sb, int depth)
    {
        // An element at depth 2 is indented by 4 spaces, its fields and component names by 6, and
        // its components' fields by 8.
        var pad = new string(' ', depth * 2);
        sb.Append(pad).Append(e.Kind).Append(' ').Append(e.Id ?? "-").Append(" active=").Append(e.ActiveSelf).Append('\n');
        foreach (var f in Fields(e.GetType()))
        {
            // Children, components and the active state are written elsewhere in this method, and
            // the links to parent and scene would only point back up the tree. The match is by
            // exact field name, so a skipped field that is renamed starts to appear in the text.
            if (f.Name is "_children" or "_components" or "_active" or "<Parent>k__BackingField" or "<Scene>k__BackingField"
                or "<Origin>k__BackingField" or "DocumentIndex" or "ComputedRect" or "ComputedScale") continue;
            sb.Append(pad).Append("  ").Append(f.Name).Append(" = ").Append(Value(f.GetValue(e), 0)).Append('\n');
        }
        foreach (var c in e.Components)
        {
            sb.Append(pad).Append("  @").Append(c.TypeName).Append('\n');
            // Fields declared by Component itself are left out; those of the classes derived from
            // it stay, private ones included.
            foreach (var f in Fields(c.GetType()).Where(f => f.DeclaringType != typeof(Component)))
                sb.Append(pad).Append("    ").Append(f.Name).Append(" = ").Append(Value(f.GetValue(c), 0)).Append('\n');
        }
        foreach (var child in e.Children) Write(child, sb, depth + 1);
    }

    private static IEnumerable<FieldInfo> Fields(Type t)
    {
        // Reflection on a derived type does not return the private fields of its base types, so
        // each level is asked for its own.
        var all = new List<FieldInfo>();
        for (var at = t; at != null && at != typeof(object); at = at.BaseType)
            all.AddRange(at.GetFields(Instance | BindingFlags.DeclaredOnly));
        // Reflection promises no field order; sorting by ordinal name keeps two snapshots
        // comparable line by line.
        return all.OrderBy(f => f.Name, StringComparer.Ordinal);
    }

    /// <summary>
    /// The order of the arms matters: string comes before IEnumerable, or text would be split into
    /// characters, and Element and Component come before the arm that expands Retrodesk types, so a
    /// reference becomes an id instead of a walk through the object graph. Depth bounds the rest:
    /// an object of the program's own types is expanded at depths 0 to 2, and at depth 3 only its
    /// type name is written.
    /// </summary>
    private static string Value(object? v, int depth) => v switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        Vector2 v2 => $"[{Value(v2.X, 0)}, {Value(v2.Y, 0)}]",
        Vector3 v3 => $"[{Value(v3.X, 0)}, {Value(v3.Y, 0)}, {Value(v3.Z, 0)}]",
        Vector4 v4 => $"[{Value(v4.X, 0)}, {Value(v4.Y, 0)}, {Value(v4.Z, 0)}, {Value(v4.W, 0)}]",
        Picture p => "picture " + p.Path,
        FontAsset fa => "font " + fa.Path,
        Element el => "#" + (el.Id ?? "(a " + el.Kind + " without id)"),
        Component c => "@" + c.TypeName + " on #" + (c.Element?.Id ?? "?"),
        Binding b => $"{b.Target.TypeName}.{b.Operation}({b.Argument}) on #{b.Target.Element?.Id}",
        IEnumerable list when depth < 4 => "[" + string.Join(", ", list.Cast<object?>().Select(x => Value(x, depth + 1))) + "]",
        _ when v.GetType().IsPrimitive || v.GetType().IsEnum => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
        _ when v.GetType().Namespace?.StartsWith("Retrodesk", StringComparison.Ordinal) == true && depth < 3 && !v.GetType().IsSubclassOf(typeof(Delegate)) =>
            v.GetType().Name + "{" + string.Join(", ",
                Fields(v.GetType()).Where(f => !typeof(Delegate).IsAssignableFrom(f.FieldType)).Select(f => f.Name + ": " + Value(f.GetValue(v), depth + 1)))
                + "}",
        _ => v.GetType().Name,
    };

    /// <summary>Writes the snapshot of every scene of a library, one file each, into a folder.</summary>
    public static void WriteAll(SceneLibrary library, Services services, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var name in library.Files.Keys.Order(StringComparer.Ordinal))
        {
            var built = library.Build(name, services);
            // Errors come first, so a scene built without any starts with an empty line.
            File.WriteAllText(Path.Combine(folder, name + ".txt"),
                string.Join("\n", built.Errors) + "\n" + Of(built.Scene));
        }
    }
}
