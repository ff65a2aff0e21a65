using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Schema;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Qentor.Game.LevelFiles;

namespace Qentor.Game.Content;

/// <summary>
/// JSON Schemas of the level files and the settings assets, made from the very types the loaders
/// fill, for a designer's editor to complete and check fields with. They are shipped in
/// assets/schemas/ (regenerated with <c>qentor schemas --out DIR</c>) and each shipped file names
/// its own with a <c>"$schema"</c> key, which the loaders read past.
/// </summary>
public static class ContentSchemas
{
    public const string Folder = "schemas";
    public const string LevelSchemaFile = "level.schema.json";

    /// <summary>The schema file of a settings asset type (one for a family such as WeaponPreset_Sniper).</summary>
    public static string SchemaFileOf(Type assetType) => assetType.Name + ".schema.json";

    /// <summary>The <c>"$schema"</c> value a shipped file carries: relative, so it holds wherever the game is unpacked.</summary>
    public static string ReferenceFrom(bool levelFile, string schemaFile) => (levelFile ? "../" : "") + Folder + "/" + schemaFile;

    /// <summary>The schema file of the settings asset stored under <paramref name="assetName"/>, or null when no asset type has that name.</summary>
    public static string? SchemaFileOfAsset(string assetName) => ContentCheck.AssetTypeOf(assetName) is { } type ? SchemaFileOf(type) : null;

    /// <summary>Every schema, by file name: the level's and one for each settings asset type with a file in <paramref name="assetFolder"/>.</summary>
    public static SortedDictionary<string, JsonObject> Generate(string assetFolder)
    {
        var schemas = new SortedDictionary<string, JsonObject>(StringComparer.Ordinal)
        {
            [LevelSchemaFile] = Export(LevelOptions(), typeof(LevelFile), "A Qentor level: the floor, props, checkpoints and spawn zones. Positions are metres: x to the east, y up, z to the north; yaw is degrees about y."),
        };
        foreach (var path in Directory.GetFiles(assetFolder, "*.json"))
        {
            if (ContentCheck.AssetTypeOf(Path.GetFileNameWithoutExtension(path)) is { } type && !schemas.ContainsKey(SchemaFileOf(type)))
            {
                schemas[SchemaFileOf(type)] = Export(SettingsOptions(), type, $"A Qentor settings asset: {type.Name}.");
            }
        }
        return schemas;
    }

    /// <summary>The schema as the file holds it: indented, with a closing newline.</summary>
    public static string Text(JsonObject schema) => schema.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n";

    private static JsonObject Export(JsonSerializerOptions options, Type type, string title)
    {
        var exporter = new JsonSchemaExporterOptions { TreatNullObliviousAsNonNullable = true, TransformSchemaNode = Transform };
        var schema = (JsonObject)options.GetJsonSchemaAsNode(type, exporter);
        var root = new JsonObject { ["$schema"] = "https://json-schema.org/draft/2020-12/schema", ["title"] = type.Name, ["description"] = title };
        foreach (var (key, value) in schema.ToList())
        {
            schema.Remove(key);
            root[key] = value;
        }
        // The key naming this schema, which every shipped file has first.
        if (root["properties"] is JsonObject properties)
        {
            var named = new JsonObject { [JsonKeys.SchemaKey] = new JsonObject { ["type"] = "string", ["description"] = "The JSON Schema of this file, for editors; the game reads past it." } };
            foreach (var (key, value) in properties.ToList())
            {
                properties.Remove(key);
                named[key] = value;
            }
            root["properties"] = named;
        }
        return root;
    }

    // The kinds read by the loaders' own converters, which the exporter cannot see into.
    private static JsonNode Transform(JsonSchemaExporterContext context, JsonNode schema)
    {
        var t = Nullable.GetUnderlyingType(context.TypeInfo.Type) ?? context.TypeInfo.Type;
        JsonNode? Kind()
        {
            if (t == typeof(Color))
            {
                return new JsonObject
                {
                    ["description"] = "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1)",
                    ["anyOf"] = new JsonArray(
                        new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$" },
                        Numbers(3, 4)),
                };
            }
            if (t == typeof(Vector3))
            {
                return Described(Numbers(3, 3), "a vector [x, y, z]");
            }
            if (t == typeof(Vector2))
            {
                return Described(Numbers(2, 2), "a vector [x, y]");
            }
            if (t == typeof(AnimationCurve))
            {
                return new JsonObject
                {
                    ["description"] = "a curve: the name of a curve resource, or {\"keys\": [[time, value, inTangent, outTangent], ...]}",
                    ["anyOf"] = new JsonArray(
                        new JsonObject { ["type"] = "string" },
                        new JsonObject
                        {
                            ["type"] = "object",
                            ["properties"] = new JsonObject { ["keys"] = new JsonObject { ["type"] = "array", ["items"] = Numbers(2, 4) } },
                            ["additionalProperties"] = false,
                        },
                        new JsonObject { ["type"] = "null" }),
                };
            }
            if (typeof(EngineObject).IsAssignableFrom(t) && !typeof(ScriptableObject).IsAssignableFrom(t))
            {
                return new JsonObject { ["type"] = new JsonArray("string", "null"), ["description"] = $"the name of a {t.Name} resource" };
            }
            return null;
        }
        var kind = Kind();
        if (kind is null)
        {
            return schema;
        }
        if (context.PropertyInfo is not null && schema is JsonObject old && old["description"] is { } said)
        {
            kind["description"] = said.DeepClone();
        }
        return kind;
    }

    private static JsonObject Numbers(int min, int max)
        => new() { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = min, ["maxItems"] = max };

    private static JsonObject Described(JsonObject schema, string description)
    {
        schema["description"] = description;
        return schema;
    }

    // The shapes the readers read: a level's camel-case properties; a settings asset's public and marked fields.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = SettingsAssets.KeptWhole)]
    private static JsonSerializerOptions LevelOptions() => new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = SettingsAssets.KeptWhole)]
    private static JsonSerializerOptions SettingsOptions() => new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false), new Opaque() },
    };

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = SettingsAssets.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = SettingsAssets.KeptWhole)]
    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var member = info.Properties[i].AttributeProvider as MemberInfo;
            if (member is PropertyInfo || member?.GetCustomAttribute<NonSerializedFieldAttribute>() is not null)
            {
                info.Properties.RemoveAt(i);
            }
        }
        for (var t = info.Type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.GetCustomAttribute<SerializeFieldAttribute>() is not null)
                {
                    // The exporter leaves out members it could neither read nor write.
                    var p = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
                    var f = field;
                    p.Get = o => f.GetValue(o);
                    p.Set = (o, v) => f.SetValue(o, v);
                    info.Properties.Add(p);
                }
            }
        }
    }

    // Stands in for the loader's converters of colours, vectors, curves and resource references: the exporter only needs to know they are converted.
    private sealed class Opaque : JsonConverterFactory
    {
        public override bool CanConvert(Type t)
            => t == typeof(Color) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(AnimationCurve)
               || (typeof(EngineObject).IsAssignableFrom(t) && !typeof(ScriptableObject).IsAssignableFrom(t));

        public override JsonConverter CreateConverter(Type t, JsonSerializerOptions options)
            => (JsonConverter)Activator.CreateInstance(typeof(Never<>).MakeGenericType(t))!;

        private sealed class Never<T> : JsonConverter<T>
        {
            public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => throw new NotSupportedException();

            public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => throw new NotSupportedException();
        }
    }
}
