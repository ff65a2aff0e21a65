namespace Qentor.Game.Content;

/// <summary>A level file the game refuses to load, with the file and the problem.</summary>
public sealed class LevelFileException(string file, string problem, Exception? inner = null)
    : Exception($"Level file '{file}': {problem}.", inner)
{
    public string File { get; } = file;

    public string Problem { get; } = problem;
}
