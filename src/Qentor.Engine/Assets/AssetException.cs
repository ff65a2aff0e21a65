namespace Qentor.Engine;

/// <summary>A settings asset or data file that cannot be used: names the file, the place in it and the problem.</summary>
public sealed class AssetException : Exception
{
    public AssetException(string file, string? path, string problem, Exception? inner = null)
        : base(Compose(file, path, problem), inner)
    {
        File = file;
        JsonPath = path;
        Problem = problem;
    }

    public string File { get; }

    public string? JsonPath { get; }

    public string Problem { get; }

    private static string Compose(string file, string? path, string problem)
        => string.IsNullOrEmpty(path) ? $"{file}: {problem}" : $"{file}: {path}: {problem}";
}
