/*
 * Converts colours, vectors, curves and resource references between their JSON forms and engine
 * values, through converters that SettingsAssets adds to its serializer options. Number arrays go
 * through Floats, which checks shape and count, so callers can index the result without checks of
 * their own. Malformed input becomes a JsonException, which SettingsAssets.Deserialize turns into
 * an AssetException naming the file and place. Names are looked up in Resources during the read,
 * so a resource must be registered before an asset that refers to it loads.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qentor.Engine;

// The value converters of settings assets live together: each is a few lines and they are only used by SettingsAssets.

internal sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            try
            {
                return Color.FromHex(reader.GetString()!);
            }
            catch (FormatException e)
            {
                // The serializer adds the path and line to a JsonException; a FormatException
                // would reach Deserialize's general handler, which reports no place.
                throw new JsonException(e.Message);
            }
        }
        var f = Floats.Read(ref reader, 3, 4, "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])");
        // Alpha is optional: [1, 0, 0] gives an opaque red with alpha 1.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    /// <summary>
    /// A colour read from hex text is written back as four numbers.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
        => Floats.Write(writer, value.R, value.G, value.B, value.A);
}

internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var f = Floats.Read(ref reader, 3, 3, "a vector [x, y, z]");
        return new Vector3(f[0], f[1], f[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        => Floats.Write(writer, value.X, value.Y, value.Z);
}

internal sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var f = Floats.Read(ref reader, 2, 2, "a vector [x, y]");
        return new Vector2(f[0], f[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        => Floats.Write(writer, value.X, value.Y);
}

internal sealed class CurveJsonConverter : JsonConverter<AnimationCurve>
{
    public override AnimationCurve? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.String:
                string name = reader.GetString()!;
                // The curve is the registered instance itself, so assets naming the same curve
                // share one object.
                return Resources.Load<AnimationCurve>(name) ?? throw new JsonException($"no curve resource named '{name}'.");
            case JsonTokenType.StartObject:
                var keys = new List<Keyframe>();
                // The loop must end on the object's own closing brace, because the serializer
                // rejects a converter that stops short of or beyond its value. An empty object
                // gives a curve built from no keys.
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    if (reader.TokenType != JsonTokenType.PropertyName || reader.GetString() != "keys")
                    {
                        throw new JsonException("a curve object holds only \"keys\".");
                    }
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.StartArray)
                    {
                        throw new JsonException("\"keys\" must be a list of [time, value, inTangent, outTangent].");
                    }
                    // Floats.Read stops on a key's closing bracket, so the next Read lands on
                    // another key or on the end of the list.
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        var f = Floats.Read(ref reader, 2, 4, "a key [time, value, inTangent, outTangent]");
                        // Missing tangents become 0: [0.5, 1, 2] has an in tangent of 2 and an out
                        // tangent of 0.
                        keys.Add(new Keyframe(f[0], f[1], f.Length > 2 ? f[2] : 0f, f.Length > 3 ? f[3] : 0f));
                    }
                }
                return new AnimationCurve(keys.ToArray());
            default:
                throw new JsonException("expected a curve: a resource name or {\"keys\": [...]}.");
        }
    }

    /// <summary>
    /// Writes the keys even for a curve that was read by name, so the reference is not kept.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, AnimationCurve value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("keys");
        writer.WriteStartArray();
        foreach (var k in value.Keys)
        {
            Floats.Write(writer, k.Time, k.Value, k.InTangent, k.OutTangent);
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}

/// <summary>Reads resource references (templates, materials, sprites...) as their registered names.</summary>
internal sealed class ResourceReferenceConverterFactory : JsonConverterFactory
{
    /// <summary>
    /// Settings assets are excluded so that the serializer reads them field by field; otherwise the
    /// root of an asset file would have to be a resource name.
    /// </summary>
    public override bool CanConvert(Type typeToConvert)
        => typeof(EngineObject).IsAssignableFrom(typeToConvert) && !typeof(ScriptableObject).IsAssignableFrom(typeToConvert);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
        => (JsonConverter)Activator.CreateInstance(typeof(ResourceReferenceConverter<>).MakeGenericType(typeToConvert))!;

    private sealed class ResourceReferenceConverter<T> : JsonConverter<T> where T : EngineObject
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                return null;
            }
            if (reader.TokenType != JsonTokenType.String)
            {
                throw new JsonException($"expected the name of a {typeof(T).Name} resource.");
            }
            string name = reader.GetString()!;
            // The lookup matches name and kind and skips destroyed objects, so a sprite's name in
            // a material field is refused unless a material shares it.
            return Resources.Load<T>(name) ?? throw new JsonException($"no {typeof(T).Name} resource named '{name}'.");
        }

        /// <summary>
        /// The registered name comes first because it can differ from the object's own Name, and
        /// reading looks up the registered one.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
            => writer.WriteStringValue(Resources.NameOf(value) ?? value.Name);
    }
}

internal static class Floats
{
    /// <summary>
    /// Expects the reader on the opening bracket and leaves it on the matching closing one. Nested
    /// arrays, strings and nulls are refused; the text in what completes the error message.
    /// </summary>
    public static float[] Read(ref Utf8JsonReader reader, int min, int max, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"expected {what}.");
        }
        var values = new List<float>(max);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number)
            {
                throw new JsonException($"expected {what}.");
            }
            values.Add(reader.GetSingle());
        }
        // Both bounds are inclusive: with 3 and 4, a list of two or five numbers is refused.
        if (values.Count < min || values.Count > max)
        {
            throw new JsonException($"expected {what}.");
        }
        return values.ToArray();
    }

    public static void Write(Utf8JsonWriter writer, params float[] values)
    {
        writer.WriteStartArray();
        foreach (var v in values)
        {
            // The writer throws an ArgumentException for NaN or infinity, which JSON numbers
            // cannot express.
            writer.WriteNumberValue(v);
        }
        writer.WriteEndArray();
    }
}
