namespace Qentor.Engine;

/// <summary>
/// A value a settings asset or data file may hold but probably does not mean: names the file, the
/// place in it (a JSON path) and what is odd. The data loads and is used as it stands.
/// </summary>
public sealed record AssetWarning(string File, string? JsonPath, string Text)
{
    public override string ToString() => string.IsNullOrEmpty(JsonPath) ? $"{File}: {Text}" : $"{File}: {JsonPath}: {Text}";
}
