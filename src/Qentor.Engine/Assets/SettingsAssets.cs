using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Qentor.Engine;

/// <summary>
/// Loads settings assets from JSON files named by the asset's name, in <see cref="Directory"/>.
/// Fields hold plain values, colours ("#RRGGBB[AA]" or [r, g, b, a]), vectors ([x, y, z]), curves
/// (a resource name or {"keys": [[time, value, in, out], ...]}), enums by name, and references to
/// resources (templates, materials, sprites) by their registered name. Anything else in the file,
/// or a value of the wrong kind, is refused with an <see cref="AssetException"/>.
/// </summary>
public static class SettingsAssets
{
    /// <summary>Folder holding the asset files; defaults to "assets" beside the program.</summary>
    public static string Directory { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Why reading the fields of the game's types by reflection is safe in a trimmed build.</summary>
    public const string KeptWhole = "The game's assemblies are kept whole in a trimmed build (TrimmerRootAssembly in the executable's project).";

    private static readonly List<IJsonTypeInfoResolver> Resolvers = new();
    private static JsonSerializerOptions? options;

    // Made on first use, from the generated metadata the assemblies registered (a trimmed build has no other).
    private static JsonSerializerOptions Options
    {
        get
        {
            lock (Resolvers)
            {
                return options ??= CreateOptions();
            }
        }
    }

    /// <summary>
    /// Adds the JSON metadata of settings types (a source-generated context of the assembly that
    /// declares them); the loader itself knows none of the game's types. An assembly registers its
    /// own from its module initializer, which the loader runs before reading one of its types.
    /// </summary>
    public static void AddTypes(IJsonTypeInfoResolver resolver)
    {
        lock (Resolvers)
        {
            if (!Resolvers.Contains(resolver))
            {
                Resolvers.Add(resolver);
                options = null;
            }
        }
    }

    /// <summary>The reading metadata of <paramref name="type"/>; a type no assembly registered is a fault of the code, not of the file.</summary>
    internal static JsonTypeInfo InfoOf(Type type)
    {
        RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
        try
        {
            return Options.GetTypeInfo(type);
        }
        catch (NotSupportedException e)
        {
            throw new InvalidOperationException($"{type.Name} has no JSON metadata: add it to its assembly's settings context.", e);
        }
    }

    /// <summary>The file that holds the named asset.</summary>
    public static string PathOf(string name) => Path.Combine(Directory, name + ".json");

    public static bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>Loads a fresh copy of the asset stored under <paramref name="name"/>.</summary>
    public static T Load<T>(string name) where T : ScriptableObject => (T)Load(typeof(T), name);

    /// <summary>
    /// Loads the asset at the start of the next frame; the request's <c>Completed</c> handlers run
    /// there. A load error is thrown on the main thread in that frame.
    /// </summary>
    public static AssetRequest<T> LoadAsync<T>(string name) where T : ScriptableObject
    {
        var request = new AssetRequest<T>();
        MainThread.Post(() => request.Complete(Load<T>(name)));
        return request;
    }

    public static ScriptableObject Load(Type type, string name)
    {
        string file = PathOf(name);
        string shown = Path.GetFileName(file);
        if (!File.Exists(file))
        {
            throw new AssetException(shown, null, $"settings asset '{name}' is missing (looked for {file}).");
        }
        return (ScriptableObject)Parse(type, DataFile.ReadText(file, shown), shown, name);
    }

    /// <summary>
    /// Loads a fresh copy like <see cref="Load(Type, string)"/>, but adds every problem found to
    /// <paramref name="problems"/> (one per mistake the asset's own checks list) and returns null
    /// instead of throwing. The warnings of an asset that loads go to <paramref name="warnings"/>.
    /// </summary>
    public static ScriptableObject? TryLoad(Type type, string name, List<AssetException> problems, List<AssetWarning>? warnings = null)
    {
        string file = PathOf(name);
        string shown = Path.GetFileName(file);
        try
        {
            if (!File.Exists(file))
            {
                throw new AssetException(shown, null, $"settings asset '{name}' is missing (looked for {file}).");
            }
            var result = (ScriptableObject)Deserialize(type, DataFile.ReadText(file, shown), shown);
            result.Name = name;
            var found = result.Validate().ToList();
            foreach (var problem in found)
            {
                problems.Add(new AssetException(shown, null, problem));
            }
            var texts = PlainText.Faults(result);
            foreach (var (path, fault) in texts)
            {
                problems.Add(new AssetException(shown, path, fault));
            }
            if (found.Count > 0 || texts.Count > 0)
            {
                return null;
            }
            warnings?.AddRange(result.Warnings().Select(w => new AssetWarning(shown, w.Path, w.Text)));
            result.OnLoaded();
            return result;
        }
        catch (AssetException e)
        {
            problems.Add(e);
            return null;
        }
    }

    /// <summary>Reads an object of the given type from JSON text; <paramref name="fileName"/> names the source in errors.</summary>
    public static object Parse(Type type, string json, string fileName, string? assetName = null)
    {
        object result = Deserialize(type, json, fileName);
        if (result is ScriptableObject so)
        {
            so.Name = assetName ?? Path.GetFileNameWithoutExtension(fileName);
            var problems = so.Validate().ToList();
            if (problems.Count > 0)
            {
                throw new AssetException(fileName, null, string.Join("; ", problems));
            }
            so.OnLoaded();
        }
        return result;
    }

    public static T Parse<T>(string json, string fileName) => (T)Parse(typeof(T), json, fileName);

    private static object Deserialize(Type type, string json, string fileName)
    {
        object? result;
        JsonKeys.RefuseDuplicates(System.Text.Encoding.UTF8.GetBytes(json), fileName);
        json = JsonKeys.WithoutSchema(json);
        var info = InfoOf(type);
        try
        {
            result = JsonSerializer.Deserialize(json, info);
        }
        catch (JsonException e)
        {
            string path = e.Path ?? "$";
            string line = e.LineNumber is { } l ? $" (line {l + 1})" : string.Empty;
            throw new AssetException(fileName, path + line, Describe(e, type, path), e);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException or FormatException)
        {
            throw new AssetException(fileName, null, "the file cannot be read as this asset: " + WithoutTypeNames(e.Message), e);
        }
        if (result is null)
        {
            throw new AssetException(fileName, "$", "expected an object, found null.");
        }
        // The JSON reader turns a number too large for a float (1e39) into infinity without a word.
        if (FirstNonFinite(result, "$", 0) is { } where)
        {
            throw new AssetException(fileName, where, "the number is too large to hold: expected a finite number (at most about 3.4e38 either side of 0).");
        }
        return result;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptWhole)]
    private static string? FirstNonFinite(object value, string path, int depth)
    {
        if (depth > 6)
        {
            return null;
        }
        if (value is System.Collections.IList list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is { } item && FirstNonFinite(item, $"{path}[{i}]", depth + 1) is { } found)
                {
                    return found;
                }
            }
            return null;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || (value is EngineObject && depth > 0))
        {
            return null;
        }
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsStatic || (!field.IsPublic && field.GetCustomAttribute<SerializeFieldAttribute>() is null && !type.IsValueType))
                {
                    continue;
                }
                object? v = field.GetValue(value);
                string at = path + "." + field.Name;
                switch (v)
                {
                    case float f when !float.IsFinite(f):
                        return at;
                    case double d when !double.IsFinite(d):
                        return at;
                    case float[] fs when Array.FindIndex(fs, x => !float.IsFinite(x)) is >= 0 and var k:
                        return $"{at}[{k}]";
                    case null or float or double or float[]:
                        break;
                    default:
                        if (FirstNonFinite(v, at, depth + 1) is { } found)
                        {
                            return found;
                        }
                        break;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// A JSON reading error in a designer's words: what the field at <paramref name="path"/> of a
    /// <paramref name="root"/> expects, never the names of the code's types.
    /// </summary>
    public static string Describe(JsonException e, Type root, string path)
    {
        string message = e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut >= 0)
        {
            message = message[..cut];
        }
        if (message.Contains("could not be mapped", StringComparison.Ordinal))
        {
            return "unknown field: the game has no setting of this name here (check its spelling).";
        }
        var expected = TypeAt(root, path);
        if (message.StartsWith("The JSON value could not be converted", StringComparison.Ordinal))
        {
            return expected is not null ? $"expected {Kind(expected)}." : "this value is not of the kind the field holds.";
        }
        if (message.StartsWith("'", StringComparison.Ordinal) || message.Contains("is invalid", StringComparison.Ordinal))
        {
            return "not valid JSON: " + WithoutTypeNames(message);
        }
        return WithoutTypeNames(message);
    }

    // Messages of the JSON library name the code's types ("System.Single", "Qentor.LevelFile"); a designer needs none of them.
    private static string WithoutTypeNames(string message)
        => System.Text.RegularExpressions.Regex.Replace(message, @"'?\b(System|Qentor)(\.[A-Za-z_`0-9+\[\], ]+)+'?", "this field");

    // Walks a JSON path such as $.weapons[2].rate over the declared field types.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptWhole)]
    private static Type? TypeAt(Type root, string path)
    {
        Type? t = root;
        foreach (var raw in path.TrimStart('$').Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            var segment = raw;
            int bracket = segment.IndexOf('[');
            string member = bracket >= 0 ? segment[..bracket] : segment;
            if (t is null)
            {
                return null;
            }
            if (member.Length > 0)
            {
                var field = t.GetField(member, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
                t = field?.FieldType ?? t.GetProperty(member, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase)?.PropertyType;
            }
            for (int i = bracket; i >= 0 && t is not null; i = segment.IndexOf('[', i + 1))
            {
                t = ElementType(t);
            }
        }
        return t;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptWhole)]
    private static Type? ElementType(Type t)
    {
        if (t.IsArray)
        {
            return t.GetElementType();
        }
        var list = t.GetInterfaces().Concat(new[] { t }).FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>));
        return list?.GetGenericArguments()[0];
    }

    private static string Kind(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(float))
        {
            return "a number (at most about 3.4e38 either side of 0)";
        }
        if (t == typeof(double) || t == typeof(decimal))
        {
            return "a number";
        }
        if (t == typeof(int))
        {
            return "a whole number (from -2147483648 to 2147483647)";
        }
        if (t == typeof(long) || t == typeof(short) || t == typeof(byte))
        {
            return "a whole number";
        }
        if (t == typeof(bool))
        {
            return "true or false";
        }
        if (t == typeof(string))
        {
            return "a string";
        }
        if (t.IsEnum)
        {
            return "one of " + string.Join(", ", Enum.GetNames(t));
        }
        if (t == typeof(Color))
        {
            return "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])";
        }
        if (typeof(EngineObject).IsAssignableFrom(t))
        {
            return $"the name of a {t.Name} resource";
        }
        if (ElementType(t) is { } e && t != typeof(string))
        {
            return "a list, each entry " + Kind(e);
        }
        return "an object with its own fields ({ ... })";
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            TypeInfoResolver = JsonTypeInfoResolver.Combine(Resolvers.ToArray()).WithAddedModifier(IncludeMarkedFields),
        };
        options.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: false));
        options.Converters.Add(new ColorJsonConverter());
        options.Converters.Add(new Vector3JsonConverter());
        options.Converters.Add(new Vector2JsonConverter());
        options.Converters.Add(new CurveJsonConverter());
        options.Converters.Add(new ResourceReferenceConverterFactory());
        return options;
    }

    // Serialised data is the public fields plus fields marked [SerializeField]; properties are code, not data.
    // The generated metadata holds the public members only, so the marked fields are added from the
    // type's own fields: the game's assemblies are kept whole in a trimmed build for this.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "A marked field's type is read through the registered generated metadata.")]
    private static void IncludeMarkedFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            var member = p.AttributeProvider as MemberInfo;
            if (member is PropertyInfo || member?.GetCustomAttribute<NonSerializedFieldAttribute>() is not null)
            {
                info.Properties.RemoveAt(i);
            }
        }
        for (var t = info.Type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.GetCustomAttribute<SerializeFieldAttribute>() is null)
                {
                    continue;
                }
                var p = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
                var f = field;
                p.Get = o => f.GetValue(o);
                p.Set = (o, v) => f.SetValue(o, v);
                info.Properties.Add(p);
            }
        }
    }
}
