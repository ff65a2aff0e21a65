/*
 * Walks a schema and a parsed JSON value side by side, recursing into members and items, and
 * appends a path and a sentence to one shared list where the two disagree. The schema root travels
 * along with the recursion because references are resolved from it. Alternatives are tried against
 * a throwaway list, so only their outcome counts. A separate pass over the raw text maps the same
 * path spelling to line numbers, so a caller can join the two results by path.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Qentor.Engine;

/// <summary>
/// Checks a JSON document against the subset of JSON Schema the game's schemas use (type,
/// properties, additionalProperties, required, enum, items, minItems, maxItems, pattern, anyOf and
/// local $ref), and lists every place that breaks it, not only the first.
/// </summary>
public static class JsonSchemaCheck
{
    /// <summary>
    /// Path is spelled as Lines spells its keys; change the two together or the lookup of a line
    /// fails.
    /// </summary>
    public readonly record struct Problem(string Path, string Text);

    /// <summary>
    /// An empty list means the value passed. A reference that leaves the schema throws
    /// NotSupportedException instead of being listed.
    /// </summary>
    public static List<Problem> Check(JsonNode schema, JsonElement instance)
    {
        var problems = new List<Problem>();
        Check(schema, schema, instance, "$", problems);
        return problems;
    }

    private static void Check(JsonNode root, JsonNode? schema, JsonElement value, string path, List<Problem> problems)
    {
        // A schema may be a bare boolean: true accepts any value, false refuses any.
        if (schema is JsonValue boolean && boolean.TryGetValue(out bool accept))
        {
            if (!accept)
            {
                problems.Add(new(path, "no value is allowed here."));
            }
            return;
        }
        // Anything else that is not an object, null included, sets no limits.
        if (schema is not JsonObject s)
        {
            return;
        }
        // There is no return after the reference, so keywords written beside it are checked as
        // well.
        if (s["$ref"]?.GetValue<string>() is { } reference)
        {
            Check(root, Resolve(root, reference), value, path, problems);
        }
        // A failed choice gives one problem that describes the alternatives, not the separate
        // faults found inside them.
        if (s["anyOf"] is JsonArray choices)
        {
            if (!choices.Any(c => Passes(root, c, value, path)))
            {
                problems.Add(new(path, "expected " + string.Join(", or ", choices.Select(Describe)) + "."));
            }
        }
        // Stops at a wrong type, since the later checks would only add noise about the same value;
        // problems already added by the reference or the alternatives stay.
        if (s["type"] is { } type && !TypeMatches(type, value))
        {
            problems.Add(new(path, $"expected {Describe(s)}, found {Found(value)}."));
            return;
        }
        // The raw text is parsed again because DeepEquals compares nodes, not elements. A JSON
        // null parses to a null node, which equals a null entry in the list.
        if (s["enum"] is JsonArray allowed && !allowed.Any(a => JsonNode.DeepEquals(a, JsonNode.Parse(value.GetRawText()))))
        {
            problems.Add(new(path, $"expected one of {string.Join(", ", allowed.Select(a => a?.ToJsonString() ?? "null"))}, found {value.GetRawText()}."));
        }
        // Only strings are tested, and a match anywhere in the text is enough unless the pattern
        // is anchored. A match running over one second throws.
        if (s["pattern"]?.GetValue<string>() is { } pattern && value.ValueKind == JsonValueKind.String
            && !Regex.IsMatch(value.GetString()!, pattern, RegexOptions.None, TimeSpan.FromSeconds(1)))
        {
            problems.Add(new(path, $"expected {Describe(s)}, found {value.GetRawText()}."));
        }
        if (value.ValueKind == JsonValueKind.Object)
        {
            var properties = s["properties"] as JsonObject;
            foreach (var member in value.EnumerateObject())
            {
                string at = path + "." + member.Name;
                // A name listed with a null schema is known but unchecked: it fails this test, and
                // ContainsKey then keeps it from being treated as an extra field.
                if (properties?[member.Name] is { } known)
                {
                    Check(root, known, member.Value, at, problems);
                }
                else if (properties?.ContainsKey(member.Name) != true && s["additionalProperties"] is { } extra)
                {
                    // Only a literal false refuses the field here; true or a schema goes through
                    // Check, where true accepts at once.
                    if (extra is JsonValue v && v.TryGetValue(out bool open) && !open)
                    {
                        problems.Add(new(at, "unknown field: the game has no setting of this name here (check its spelling)."));
                    }
                    else
                    {
                        Check(root, extra, member.Value, at, problems);
                    }
                }
            }
            // A missing field has no place of its own, so the path is that of the object which
            // lacks it. A field present with the value null counts as given.
            if (s["required"] is JsonArray required)
            {
                foreach (var name in required.Select(r => r!.GetValue<string>()))
                {
                    if (!value.TryGetProperty(name, out _))
                    {
                        problems.Add(new(path, $"the field \"{name}\" is missing."));
                    }
                }
            }
        }
        if (value.ValueKind == JsonValueKind.Array)
        {
            int count = value.GetArrayLength();
            // Both limits are inclusive, and an absent one is skipped. With both at 3, two entries
            // give "a list of 3, found 2 entries".
            if (s["minItems"]?.GetValue<int>() is { } min && count < min || s["maxItems"]?.GetValue<int>() is { } max && count > max)
            {
                problems.Add(new(path, $"expected {Describe(s)}, found {count} entries."));
            }
            if (s["items"] is { } items)
            {
                int i = 0;
                foreach (var item in value.EnumerateArray())
                {
                    Check(root, items, item, $"{path}[{i++}]", problems);
                }
            }
        }
    }

    private static bool Passes(JsonNode root, JsonNode? schema, JsonElement value, string path)
    {
        var found = new List<Problem>();
        Check(root, schema, value, path, found);
        return found.Count == 0;
    }

    /// <summary>
    /// Follows a reference such as "#/a/b" from the root, one key or array index per part; "#"
    /// alone is the root itself. A key that an object lacks gives null, which Check treats as no
    /// limits.
    /// </summary>
    private static JsonNode? Resolve(JsonNode root, string reference)
    {
        if (!reference.StartsWith('#'))
        {
            throw new NotSupportedException($"only references inside the schema are followed, not '{reference}'");
        }
        JsonNode? node = root;
        foreach (var raw in reference[1..].Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            // The order matters: "~01" must become "~1", but unescaping "~0" first would turn it
            // into "/".
            string part = raw.Replace("~1", "/", StringComparison.Ordinal).Replace("~0", "~", StringComparison.Ordinal);
            node = node is JsonArray list ? list[int.Parse(part, CultureInfo.InvariantCulture)] : node?[part];
        }
        return node;
    }

    private static bool TypeMatches(JsonNode type, JsonElement value)
        => type is JsonArray any ? any.Any(t => OneType(t!.GetValue<string>(), value)) : OneType(type.GetValue<string>(), value);

    /// <summary>
    /// "integer" needs digits that fit 64 bits, so 90 passes while 90.0 is only a "number". An
    /// unknown type name accepts any value.
    /// </summary>
    private static bool OneType(string type, JsonElement value) => type switch
    {
        "object" => value.ValueKind == JsonValueKind.Object,
        "array" => value.ValueKind == JsonValueKind.Array,
        "string" => value.ValueKind == JsonValueKind.String,
        "number" => value.ValueKind == JsonValueKind.Number,
        "integer" => value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out _),
        "boolean" => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
        "null" => value.ValueKind == JsonValueKind.Null,
        _ => true,
    };

    private static string Found(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "the string " + value.GetRawText(),
        JsonValueKind.Number => "the number " + value.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => "null",
    };

    // The schema's own words first: the game's schemas describe their odd kinds (colours, curves) there.
    private static string Describe(JsonNode? schema)
    {
        if (schema is not JsonObject s)
        {
            return "any value";
        }
        if (s["description"]?.GetValue<string>() is { } words)
        {
            return words;
        }
        if (s["enum"] is JsonArray allowed)
        {
            return "one of " + string.Join(", ", allowed.Select(a => a?.ToJsonString() ?? "null"));
        }
        var types = s["type"] switch
        {
            JsonArray list => list.Select(t => t!.GetValue<string>()).ToList(),
            JsonValue one => [one.GetValue<string>()],
            _ => new List<string>(),
        };
        // Null is left out here and added last, so ["null", "number"] reads "a number or null".
        var named = types.Where(t => t != "null").Select(t => t switch
        {
            "integer" => "a whole number",
            "number" => "a number",
            "boolean" => "true or false",
            "string" => "a string",
            "object" => "an object",
            "array" => s["minItems"] is { } min && s["maxItems"] is { } max && min.GetValue<int>() == max.GetValue<int>()
                ? $"a list of {min}"
                : "a list",
            _ => t,
        }).ToList();
        if (types.Contains("null"))
        {
            named.Add("null");
        }
        return named.Count > 0 ? string.Join(" or ", named) : "any value";
    }

    /// <summary>
    /// The line (from 1) each value of the text starts on, by the JSON path the check names it with
    /// (<c>$.props[2].size</c>), so a problem can say where to look; empty for text that is not JSON.
    /// </summary>
    public static Dictionary<string, int> Lines(string json)
    {
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        // The reader reports byte offsets, which differ from string positions once the text holds
        // non-ASCII characters.
        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        var breaks = new List<int>();
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                breaks.Add(i);
            }
        }
        int LineAt(long offset)
        {
            int found = breaks.BinarySearch((int)offset);
            return (found >= 0 ? found : ~found) + 1;
        }
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Per open container: its path, and the next index for an array (-1 for an object).
        var open = new Stack<(string Path, int Next)>();
        // Path of the member whose name was just read, held until its value arrives as the next
        // token.
        string? pending = null;
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.PropertyName)
                {
                    pending = open.Peek().Path + "." + reader.GetString();
                    continue;
                }
                if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    open.Pop();
                    continue;
                }
                string path;
                if (open.Count == 0)
                {
                    path = "$";
                }
                else if (open.Peek().Next >= 0)
                {
                    // The stack holds value tuples, so the counter advances by replacing the top:
                    // ("$.props", 2) names this item "$.props[2]" and goes back with 3.
                    var (parent, next) = open.Pop();
                    open.Push((parent, next + 1));
                    path = $"{parent}[{next}]";
                }
                else
                {
                    path = pending ?? "$";
                }
                // Records the line of the value, not of its key; for a repeated key the first one
                // stays.
                lines.TryAdd(path, LineAt(reader.TokenStartIndex));
                if (reader.TokenType == JsonTokenType.StartObject)
                {
                    open.Push((path, -1));
                }
                else if (reader.TokenType == JsonTokenType.StartArray)
                {
                    open.Push((path, 0));
                }
            }
        }
        catch (JsonException)
        {
        }
        // Broken text ends the walk without an error, and places recorded before the break are
        // still returned.
        return lines;
    }
}
