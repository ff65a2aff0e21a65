using System.Text.Json.Serialization;

namespace Qentor.Engine.Tests.Storage;

/// <summary>A file's "$schema" key is for editors: the readers never see it, and every other place in the file stays put.</summary>
public sealed class SchemaKeyTests
{
    [Theory]
    [InlineData("{\n  \"$schema\": \"schemas/A.schema.json\",\n  \"a\": 1\n}", "\"$schema\": \"schemas/A.schema.json\",")]
    [InlineData("{\"a\": 1, \"$schema\": \"x\"}", "\"$schema\": \"x\"")]
    [InlineData("{ // note\n \"$schema\" : \"x\" ,\"a\": 1}", "\"$schema\" : \"x\" ,")]
    // Text broken further on still loses the key; the reader then names the break, at its own line.
    [InlineData("{\"$schema\": \"x\",\n \"a\": ", "\"$schema\": \"x\",")]
    // Only the top level's: a nested one is a field like any other, which the reader refuses.
    [InlineData("{\"a\": {\"$schema\": \"x\"}}", null)]
    // Not a string: left for the reader to refuse in its own words.
    [InlineData("{\"$schema\": 3, \"a\": 1}", null)]
    public void WithoutSchema_BlanksTheTopLevelKeyOnly(string json, string? blanked)
    {
        string expected = blanked is null ? json : json.Replace(blanked, new string(' ', blanked.Length), StringComparison.Ordinal);
        Assert.Equal(expected, JsonKeys.WithoutSchema(json));
    }

    [Fact]
    public void SettingsAsset_WithItsSchemaKey_Loads_AndAMistakeKeepsItsLine()
    {
        SettingsAssets.AddTypes(ProbeJson.Default);
        var loaded = SettingsAssets.Parse<Probe>("{\n  \"$schema\": \"schemas/Probe.schema.json\",\n  \"speed\": 2\n}", "Probe.json");
        Assert.Equal(2f, loaded.speed);
        var e = Assert.Throws<AssetException>(() => SettingsAssets.Parse<Probe>("{\n  \"$schema\": \"schemas/Probe.schema.json\",\n  \"speed\": \"fast\"\n}", "Probe.json"));
        Assert.Contains("$.speed (line 3)", e.Message);
    }

    public sealed class Probe : ScriptableObject
    {
        public float speed;
    }
}

// The loader reads only types whose metadata an assembly handed it, as the game does with its own.
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SchemaKeyTests.Probe))]
internal sealed partial class ProbeJson : JsonSerializerContext
{
}
