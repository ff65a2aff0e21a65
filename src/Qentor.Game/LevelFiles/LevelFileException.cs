namespace Qentor.Game.LevelFiles;

/// <summary>A level file the game refuses to load, with the file and every problem found in it.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string problem, Exception? inner = null)
        : this(file, [problem], inner)
    {
    }

    public LevelFileException(string file, IReadOnlyList<string> problems, Exception? inner = null)
        : base($"Level file '{file}': {string.Join("; ", problems)}.", inner)
    {
        File = file;
        Problems = problems;
    }

    public string File { get; }

    /// <summary>Every problem, one per mistake, each naming the entry it is about.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>The problems joined, as in the message.</summary>
    public string Problem => string.Join("; ", Problems);
}
