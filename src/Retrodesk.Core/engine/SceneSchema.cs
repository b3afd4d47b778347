/*
 * Builds one JSON schema that editors can check both scenes and prefabs against. Generate fills a
 * table of named definitions, from bindings and components up to elements and rows, and hangs it
 * under $defs, where the parts point to each other by $ref; this is how elements can nest without
 * end. Kinds, anchors, events and element properties are taken from SceneLoader's tables and
 * component fields from the registry by reflection, so additions there show up in the schema. A
 * JsonNode can have only one parent, so fragments are created or cloned anew for each place they
 * are used.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Retrodesk.Platform;

namespace Retrodesk.Engine;

/// <summary>Writes the JSON schema of scene and prefab files, from the element kinds and the registered components.</summary>
public static class SceneSchema
{
    public static string Generate(ComponentRegistry registry)
    {
        var defs = new JsonObject();
        // A function and not a shared node, since adding the same node in a second place throws.
        // Equal minItems and maxItems fix the length, so vec(2) accepts [4, 5] but not [4].
        var vec = (int n) => new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = n, ["maxItems"] = n };
        // Serves only as a template: Type hands out clones of it and it is not attached anywhere
        // itself.
        var text = new JsonObject { ["type"] = "string" };
        // Maps the type names used in SceneLoader.Properties to schema fragments. A name without a
        // case of its own falls through to plain text, so a new type name needs a case here to be
        // checked more closely. Colours may have 3, 6 or 8 hex digits or be a $colors reference.
        JsonNode Type(string t) => t switch
        {
            "bool" => new JsonObject { ["type"] = "boolean" },
            "int" => new JsonObject { ["type"] = "integer" },
            "number" => new JsonObject { ["type"] = "number" },
            "vec2" => vec(2), "vec3" => vec(3), "vec4" => vec(4),
            "color" => new JsonObject { ["type"] = "string", ["pattern"] = "^(#[0-9A-Fa-f]{3}|#[0-9A-Fa-f]{6}|#[0-9A-Fa-f]{8}|\\$colors\\..+)$" },
            "align" => Enum("left", "center", "right"),
            "valign" => Enum("top", "middle", "bottom"),
            "overflow" => Enum("visible", "clip", "ellipsis"),
            _ => text.DeepClone(),
        };

        // A binding is either a short text with exactly one dot, such as "Menu.Open", or a mapping
        // that must have call and may add target and arg. One is a string and the other an object,
        // so a value can never match both branches of oneOf.
        var binding = new JsonObject
        {
            ["oneOf"] = new JsonArray(
                new JsonObject { ["type"] = "string", ["pattern"] = "^[A-Za-z_][A-Za-z0-9_]*\\.[A-Za-z_][A-Za-z0-9_]*$" },
                new JsonObject
                {
                    ["type"] = "object", ["additionalProperties"] = false, ["required"] = new JsonArray("call"),
                    ["properties"] = new JsonObject
                    {
                        ["call"] = new JsonObject { ["type"] = "string", ["description"] = "COMPONENT.OPERATION" },
                        ["target"] = new JsonObject { ["type"] = "string", ["pattern"] = "^#.+",
                            ["description"] = "the element carrying the component (default: this one)" },
                        ["arg"] = new JsonObject { ["type"] = "string" },
                    },
                }),
        };
        defs["binding"] = binding;

        var events = new JsonObject();
        // An event takes a single binding or a list of them.
        foreach (var e in SceneLoader.EventKeys)
            events[e] = new JsonObject { ["oneOf"] = new JsonArray(new JsonObject { ["$ref"] = "#/$defs/binding" },
                new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["$ref"] = "#/$defs/binding" } }) };

        var components = new JsonArray();
        foreach (var entry in registry.Entries)
        {
            // The constant type name tells the branches of oneOf apart. Without it, a component
            // entry whose fields fit two components would match both and be refused.
            var props = new JsonObject { ["type"] = new JsonObject { ["const"] = entry.Name } };
            foreach (var f in ComponentRegistry.DataFields(entry.Type)) props[f.Name] = FieldSchema(f.FieldType);
            // The cast selects JsonArray.Add for nodes; a plain JsonObject argument would bind to
            // the generic overload. A field the component does not have makes its branch fail.
            components.Add((JsonNode)new JsonObject { ["type"] = "object", ["additionalProperties"] = false, ["required"] = new JsonArray("type"),
                ["properties"] = props });
        }
        defs["component"] = new JsonObject { ["oneOf"] = components };

        // Holds the fields with a shape of their own; the rest are added from
        // SceneLoader.Properties below. The fields of all kinds share this one object, so the
        // schema does not tie a field to a kind. Children point to entry and not to element, which
        // lets rows stand at any depth.
        var elementProps = new JsonObject
        {
            ["id"] = new JsonObject { ["type"] = "string", ["pattern"] = "^[^#@.\\s/]+$" },
            ["kind"] = Enum(SceneLoader.KindNames.ToArray()),
            ["anchor"] = new JsonObject { ["oneOf"] = new JsonArray(Enum(SceneLoader.AnchorNames.ToArray()), vec(4)) },
            ["pivot"] = vec(2),
            ["children"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["$ref"] = "#/$defs/entry" } },
            ["components"] = new JsonObject
            {
                ["oneOf"] = new JsonArray(
                    new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["$ref"] = "#/$defs/component" } },
                    new JsonObject { ["type"] = "object", ["description"] = "in an override: component name to fields" }),
            },
            ["on"] = new JsonObject { ["type"] = "object", ["additionalProperties"] = false, ["properties"] = events },
            ["include"] = new JsonObject { ["type"] = "string", ["description"] = "a prefab under content/, without .yaml" },
            ["with"] = new JsonObject { ["type"] = "object", ["additionalProperties"] = new JsonObject { ["type"] = "object" } },
            ["style"] = new JsonObject { ["type"] = "string",
                ["description"] = "a style of the theme (styles: NAME, or window.PART); the element's own fields win over it" },
            ["insets"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 4, ["maxItems"] = 4,
                ["description"] = "[left, top, right, bottom] margins from the anchors, for an element stretched both ways; stands for pos and size" },
            ["grow"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 2, ["maxItems"] = 2,
                ["description"] = "[width, height] added to the size: the room a style keeps around it, as a window's chrome around its body" },
        };
        // Keeps what is already there: a fragment written out above wins over the table, and when
        // a name is listed for several kinds, the first listing decides its type.
        foreach (var (_, name, t) in SceneLoader.Properties)
            elementProps[name] ??= Type(t);
        // No field is required, but an unknown or misspelt one is refused.
        defs["element"] = new JsonObject { ["type"] = "object", ["additionalProperties"] = false, ["properties"] = elementProps };
        // The element in rows is left as a loose object because a placeholder may stand where
        // another type is due: "{size}" in a number field would fail the full element definition.
        defs["rows"] = new JsonObject
        {
            ["type"] = "object", ["additionalProperties"] = false, ["required"] = new JsonArray("each", "element"),
            ["description"] = "one element per row: the element with each {name} in its texts replaced by the value the row gives",
            ["properties"] = new JsonObject
            {
                ["each"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "object" } },
                ["element"] = new JsonObject { ["type"] = "object", ["description"] = "an element whose texts may hold {name}s" },
            },
        };
        // The choice offered wherever elements are listed, both at the top of a scene and under
        // children.
        defs["entry"] = new JsonObject
        {
            ["anyOf"] = new JsonArray(new JsonObject { ["$ref"] = "#/$defs/element" }, new JsonObject { ["$ref"] = "#/$defs/rows" }),
        };

        // No key is required at the top, so a scene with scene and elements and a prefab with
        // prefab and element both pass. The bounds of minScale, above 0 and at most 8, match the
        // check in SceneLoader.Load and must change together with it.
        var schema = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["title"] = "Retrodesk scene or prefab",
            ["type"] = "object",
            ["additionalProperties"] = false,
            ["properties"] = new JsonObject
            {
                ["scene"] = new JsonObject { ["type"] = "string" },
                ["prefab"] = new JsonObject { ["type"] = "string" },
                ["description"] = new JsonObject { ["type"] = "string" },
                ["theme"] = new JsonObject { ["type"] = "string" },
                ["reference"] = vec(2),
                ["minScale"] = new JsonObject { ["type"] = "number", ["exclusiveMinimum"] = 0, ["maximum"] = 8 },
                ["elements"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["$ref"] = "#/$defs/entry" } },
                ["element"] = new JsonObject { ["$ref"] = "#/$defs/element" },
            },
            ["$defs"] = defs,
        };
        return schema.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// Makes new value nodes on each call, so a result can be attached anywhere. Its name hides
    /// System.Enum inside this class, which is why FieldSchema writes that one out in full.
    /// </summary>
    private static JsonObject Enum(params string[] values) => new() { ["enum"] = new JsonArray(values.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray()) };

    /// <summary>
    /// Maps the C# type of a component's data field to a schema fragment. Types without a case,
    /// string among them, come out as plain text.
    /// </summary>
    private static JsonNode FieldSchema(Type t)
    {
        if (t == typeof(bool)) return new JsonObject { ["type"] = "boolean" };
        if (t == typeof(int)) return new JsonObject { ["type"] = "integer" };
        if (t == typeof(float) || t == typeof(double)) return new JsonObject { ["type"] = "number" };
        if (t == typeof(Vector2)) return new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 2,
            ["maxItems"] = 2 };
        if (t == typeof(Vector3)) return new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 3,
            ["maxItems"] = 3 };
        // Names keep the case they are declared with, and JSON Schema compares them exactly.
        if (t.IsEnum) return Enum(System.Enum.GetNames(t));
        // Recurses into the item type, so a List<Vector2> becomes a list whose items are lists of
        // two numbers.
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
            return new JsonObject { ["type"] = "array", ["items"] = FieldSchema(t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0]) };
        // Covers subclasses too: a field of any component type is written as the "#id" of an
        // element, not as a nested object.
        if (typeof(Element).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t))
            return new JsonObject { ["type"] = "string", ["pattern"] = "^#.+", ["description"] = "reference to an element by #id" };
        if (t == typeof(Picture)) return new JsonObject { ["type"] = "string", ["description"] = "picture asset path" };
        if (t == typeof(FontAsset)) return new JsonObject { ["type"] = "string", ["description"] = "font asset path" };
        return new JsonObject { ["type"] = "string" };
    }
}
