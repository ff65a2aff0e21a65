using Qentor.Common;
using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Game;

/// <summary>The level catalogue, stored as "Levels": resource names of the level templates.</summary>
public sealed class Levels : ScriptableSingleton<Levels>
{
    [SerializeField] internal List<string> levelsPrefabs = new();

    /// <summary>Every level template, in catalogue order.</summary>
    public List<Prefab> AllLevels => levelsPrefabs.Select(Resolve).ToList();

    /// <summary>A uniformly chosen level template.</summary>
    public Prefab? GetRandomLevelPrefab()
    {
        string? name = levelsPrefabs.RandomObject();
        return name is null ? null : Resolve(name);
    }

    /// <summary>The template at this list position, counted from 0 (not the level's own number).</summary>
    public Prefab GetLevelPrefab(int levelNumber) => Resolve(levelsPrefabs[levelNumber]);

    /// <summary>The first list position that holds <paramref name="template"/>, or -1 when the list does not hold it.</summary>
    public int PositionOf(Prefab template) => levelsPrefabs.FindIndex(name => ReferenceEquals(Resolve(name), template));

    protected override IEnumerable<string> Validate()
    {
        if (levelsPrefabs.Count == 0)
        {
            yield return "levelsPrefabs: expected at least one level template name.";
        }
    }

    private static Prefab Resolve(string name)
        => AssetRefs.Resolve<Prefab>(name, nameof(Levels), "levelsPrefabs")
           ?? throw new AssetException(nameof(Levels) + ".json", "$.levelsPrefabs", "a level template name is empty.");
}
