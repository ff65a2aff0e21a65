/*
 * Keeps three things in step: the schemas generated from the loaders' types, the schema files in
 * the assets folder, and the JSON files that name them. One test compares generated with stored
 * schemas, another follows each file's "$schema" entry and checks the file against it. The rest
 * test the schema checker on broken or small documents and look at single entries of the generated
 * schemas. Files are only read here and edits are made to text in memory, so no AssetsCopy is
 * needed.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Game.Tests.Content;

/// <summary>The shipped JSON Schemas: made from the loaders' types, named by every shipped file, and met by it.</summary>
public sealed class ContentSchemasTests : GameTest
{
    /// <summary>
    /// JsonDocument refuses comments and trailing commas by default; with these options a data file
    /// may hold both.
    /// </summary>
    private static readonly JsonDocumentOptions Relaxed = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static string Shipped => SettingsAssets.Directory;

    // Every settings asset and level file the game ships, with the schema it must name.
    public static TheoryData<string, string> ShippedFiles()
    {
        var files = new TheoryData<string, string>();
        // Searches the top folder only, so the schema files in their subfolder do not become rows.
        // The sort is there because GetFiles promises no order.
        foreach (var path in Directory.GetFiles(Shipped, "*.json").Order(StringComparer.Ordinal))
        {
            // An asset without a known type still gets a row. The placeholder matches no schema
            // path, so the test fails for that file instead of passing over it.
            files.Add(Path.GetFileName(path), ContentSchemas.SchemaFileOfAsset(Path.GetFileNameWithoutExtension(path)) ?? "(no asset type)");
        }
        foreach (var path in Directory.GetFiles(Path.Combine(Shipped, GameContent.LevelsFolder), "*.json").Order(StringComparer.Ordinal))
        {
            // Joined with a plain slash so that the row has the same name on every platform.
            files.Add(GameContent.LevelsFolder + "/" + Path.GetFileName(path), ContentSchemas.LevelSchemaFile);
        }
        return files;
    }

    [Fact]
    public void ShippedSchemas_AreTheOnesTheLoadersTypesGive()
    {
        var generated = ContentSchemas.Generate(Shipped);
        string folder = Path.Combine(Shipped, ContentSchemas.Folder);
        // Compares whole lists in ordinal order, so a schema that was never written and a leftover
        // file of a removed type both fail. It also requires Generate to return its keys in that
        // order.
        Assert.Equal(generated.Keys, Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var (file, schema) in generated)
        {
            // Regenerate with: qentor schemas --out src/Qentor.Game/assets/schemas
            Assert.True(ContentSchemas.Text(schema) == File.ReadAllText(Path.Combine(folder, file)), $"{file} is out of date: regenerate it with 'qentor schemas --out src/Qentor.Game/assets/schemas'");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void ShippedFile_NamesItsSchema_AndMeetsIt(string file, string schemaFile)
    {
        string path = Path.Combine(Shipped, file);
        using var document = JsonDocument.Parse(File.ReadAllText(path), Relaxed);
        Assert.True(document.RootElement.TryGetProperty(JsonKeys.SchemaKey, out var named), $"{file} has no \"$schema\"");
        // "$schema" is relative to the folder of the file that holds it, so a level must first
        // step up out of its own folder. GetFullPath resolves such steps; the comparison below
        // therefore needs the assets folder itself to be a full path without them.
        string schemaPath = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, named.GetString()!));
        Assert.Equal(Path.Combine(Shipped, ContentSchemas.Folder, schemaFile), schemaPath);
        // The schema is parsed without the relaxed options, so it has to be strict JSON, unlike
        // the data files.
        var problems = JsonSchemaCheck.Check(JsonNode.Parse(File.ReadAllText(schemaPath))!, document.RootElement);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Breaks one level in several places and expects a report for each, with its path. The edits
    /// have no guard of their own: one that no longer matched would show up as a missing line
    /// below.
    /// </summary>
    [Fact]
    public void SchemaCheck_ListsEveryBreak_WhereTheLoaderStopsAtTheFirst()
    {
        var schema = ContentSchemas.Generate(Shipped)[ContentSchemas.LevelSchemaFile];
        string text = File.ReadAllText(Path.Combine(Shipped, GameContent.LevelsFolder, "yard.json"));
        text = Regex.Replace(text, @"""levelNumber"": 5", @"""levelNumber"": 5.5");
        text = Regex.Replace(text, @"""defaultTeam"": ""Blue""", @"""defaultTeam"": ""Green""");
        text = Regex.Replace(text, @"""floor"": \{", @"""floor"": {""colour"": 1, ");
        // Puts quotes around each radius and keeps its digits, so 1.5 becomes the string "1.5":
        // the right value in the wrong type.
        text = Regex.Replace(text, @"""radius"": ([0-9.]+)", @"""radius"": ""$1""");
        // Moves the old list to an unknown field so that the text stays well-formed JSON. This one
        // edit gives two reports, a number where a list belongs and the unknown field "was".
        text = Regex.Replace(text, @"""doors"": \[", @"""doors"": 3, ""was"": [");
        using var document = JsonDocument.Parse(text, Relaxed);

        var problems = JsonSchemaCheck.Check(schema, document.RootElement).Select(p => $"{p.Path}: {p.Text}").ToList();

        string[] expected =
        [
            "$.levelNumber: expected a whole number, found the number 5.5.",
            "$.floor.colour: unknown field",
            "$.checkpoints[0].defaultTeam: expected one of \"Unknown\", \"Red\", \"Blue\", found \"Green\".",
            "$.spawns[0].radius: expected a number, found the string",
            "$.props[5].doors: expected a list or null, found the number 3.",
            "$.props[5].was: unknown field",
        ];
        foreach (var line in expected)
        {
            Assert.True(problems.Any(p => p.StartsWith(line, StringComparison.Ordinal)), $"missing '{line}' in:\n{string.Join("\n", problems)}");
        }
    }

    /// <summary>
    /// The number is how many problems the check must find, 0 for a value that is accepted.
    /// "orange" fails both the text form and the list form of a colour but counts as 1, because a
    /// failed anyOf is one problem and not one per alternative.
    /// </summary>
    [Theory]
    [InlineData("""{"color": "#FF8800"}""", 0)]
    [InlineData("""{"color": "#FF880080"}""", 0)]
    [InlineData("""{"color": [1, 0.5, 0, 1]}""", 0)]
    [InlineData("""{"color": "orange"}""", 1)]
    [InlineData("""{"color": [1, 0.5]}""", 1)]
    [InlineData("""{"where": [1, 2, 3]}""", 0)]
    [InlineData("""{"where": [1, 2]}""", 1)]
    [InlineData("""{"curve": {"keys": [[0, 1], [1, 0, 0, 0]]}}""", 0)]
    [InlineData("""{"curve": "Ease"}""", 0)]
    [InlineData("""{"curve": {"keys": [[0]]}}""", 1)]
    public void ConvertedKinds_AreDescribedAsTheConvertersReadThem(string json, int problems)
    {
        // Colour, vector and curve fields as the exporter's transform gives them, checked by the same subset.
        var schema = JsonNode.Parse("""
            {"type": "object", "additionalProperties": false, "properties": {
              "color": {"anyOf": [{"type": "string", "pattern": "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$"}, {"type": "array", "items": {"type": "number"}, "minItems": 3, "maxItems": 4}]},
              "where": {"type": "array", "items": {"type": "number"}, "minItems": 3, "maxItems": 3},
              "curve": {"anyOf": [{"type": "string"}, {"type": "object", "properties": {"keys": {"type": "array", "items": {"type": "array", "items": {"type": "number"}, "minItems": 2, "maxItems": 4}}}, "additionalProperties": false}]}}}
            """)!;
        using var document = JsonDocument.Parse(json);
        Assert.Equal(problems, JsonSchemaCheck.Check(schema, document.RootElement).Count);
    }

    [Fact]
    public void GeneratedSettingsSchema_DescribesColoursVectorsCurvesAndReferences()
    {
        var all = ContentSchemas.Generate(Shipped);
        var game = all["GameSettings.schema.json"]["properties"]!;
        Assert.Contains("curve", game["uiScaleCurve"]!["description"]!.GetValue<string>());
        Assert.Equal("integer", game["maxHealth"]!["type"]!.GetValue<string>());
        // The key that names the schema has to be declared as a property itself, or a schema that
        // refuses unknown fields would refuse the files that carry it.
        Assert.Equal("string", game[JsonKeys.SchemaKey]!["type"]!.GetValue<string>());
        Assert.False(all["WeaponPreset.schema.json"]["additionalProperties"]!.GetValue<bool>());
    }
}
