using System.Text.Json;

namespace Qentor.Engine;

/// <summary>
/// Finds a key given twice in one JSON object. The readers would keep the last silently, so a hand
/// edit that repeats a key (a "gameTimer": -5 hidden by a later 90) is an error naming the key and the line.
/// </summary>
public static class JsonKeys
{
    /// <summary>The first repeated key and its 1-based line, or null; text that is not JSON is left to the parser to report.</summary>
    public static (string Key, int Line)? FindDuplicate(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 256 });
        var open = new Stack<HashSet<string>?>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        open.Push(new HashSet<string>(StringComparer.Ordinal));
                        break;
                    case JsonTokenType.StartArray:
                        open.Push(null);
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        open.Pop();
                        break;
                    case JsonTokenType.PropertyName:
                        string key = reader.GetString()!;
                        if (open.Peek() is { } keys && !keys.Add(key))
                        {
                            return (key, LineAt(json, (int)reader.TokenStartIndex));
                        }
                        break;
                }
            }
        }
        catch (JsonException)
        {
        }
        catch (InvalidOperationException)
        {
        }
        return null;
    }

    /// <summary>Throws an <see cref="AssetException"/> naming <paramref name="shown"/>, the key and its line when a key repeats.</summary>
    public static void RefuseDuplicates(ReadOnlySpan<byte> json, string shown)
    {
        if (FindDuplicate(json) is var (key, line))
        {
            throw new AssetException(shown, $"line {line}", Problem(key));
        }
    }

    /// <summary>The sentence for a repeated key.</summary>
    public static string Problem(string key) => $"the key '{key}' is given twice in one object; remove one (the readers would silently keep the last).";

    private static int LineAt(ReadOnlySpan<byte> json, int index)
    {
        int line = 1;
        foreach (byte b in json[..Math.Min(index, json.Length)])
        {
            line += b == (byte)'\n' ? 1 : 0;
        }
        return line;
    }

    /// <summary>The key a file names its JSON Schema with, for editors; the game reads past it.</summary>
    public const string SchemaKey = "$schema";

    /// <summary>
    /// The text with a top-level <c>"$schema": "..."</c> member (and its comma) blanked out with
    /// spaces, so the readers, which refuse unknown fields, never see it, while every other line and
    /// column, and so every error's place, stays where it was. Text it cannot read is returned as it is.
    /// </summary>
    public static string WithoutSchema(string json)
    {
        if (!json.Contains(SchemaKey, StringComparison.Ordinal))
        {
            return json;
        }
        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        var reader = new System.Text.Json.Utf8JsonReader(bytes, new System.Text.Json.JsonReaderOptions
        {
            CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType == System.Text.Json.JsonTokenType.PropertyName && reader.CurrentDepth == 1 && reader.ValueTextEquals(SchemaKey))
                {
                    int start = (int)reader.TokenStartIndex;
                    if (!reader.Read() || reader.TokenType != System.Text.Json.JsonTokenType.String)
                    {
                        return json;
                    }
                    int end = (int)reader.BytesConsumed;
                    int after = end;
                    while (after < bytes.Length && bytes[after] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
                    {
                        after++;
                    }
                    if (after < bytes.Length && bytes[after] == (byte)',')
                    {
                        end = after + 1;
                    }
                    for (int i = start; i < end; i++)
                    {
                        if (bytes[i] is not ((byte)'\n' or (byte)'\r'))
                        {
                            bytes[i] = (byte)' ';
                        }
                    }
                    return System.Text.Encoding.UTF8.GetString(bytes);
                }
                if (reader.CurrentDepth == 1 && reader.TokenType is System.Text.Json.JsonTokenType.StartObject or System.Text.Json.JsonTokenType.StartArray)
                {
                    reader.Skip();
                }
            }
        }
        catch (System.Text.Json.JsonException)
        {
            // The reader reports the broken text in its own words.
        }
        return json;
    }
}
