using BenchmarkDotNet.Attributes;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.LevelFiles;

namespace Qentor.Bench;

/// <summary>
/// What the placement checks of the content check cost: a shipped level (the baseline) beside a
/// 400 x 400 floor with 15,000 crates, every seventh with a barrel half inside it (so the overlap
/// warnings are found and written too), and the same with 3,750 crates to show how the cost grows.
/// Run: <c>dotnet run -c Release --project bench/Qentor.Bench -- --filter '*LevelCheck*'</c>.
/// </summary>
[SimpleJob(warmupCount: 2, iterationCount: 8)]
[MemoryDiagnoser]
public class LevelCheckBench
{
    private LevelFile shipped = null!;
    private LevelFile crates = null!;
    private LevelFile quarter = null!;

    [GlobalSetup]
    public void Setup()
    {
        string path = Path.Combine(SettingsAssets.Directory, GameContent.LevelsFolder, "canyon.json");
        shipped = LevelFile.Parse(File.ReadAllText(path), "canyon.json", 100);
        crates = Crates(15000);
        quarter = Crates(3750);
    }

    [Benchmark(Baseline = true)]
    public int ShippedLevel() => Check(shipped);

    [Benchmark]
    public int Crates3750() => Check(quarter);

    [Benchmark]
    public int Crates15000() => Check(crates);

    private static int Check(LevelFile level)
    {
        var warnings = new List<(string, string)>();
        return level.Validate(100, warnings).Count + warnings.Count;
    }

    // Crates on a jittered grid, clear of the three points on the middle line and the spawns at either end.
    private static LevelFile Crates(int count)
    {
        var random = new System.Random(1);
        var file = new LevelFile { Name = "Crates", LevelNumber = 9, Floor = new LevelFile.FloorData { Size = [400f, 400f] } };
        foreach (var (name, x) in new[] { ("A", -100f), ("B", 0f), ("C", 100f) })
        {
            file.Checkpoints.Add(new LevelFile.CheckpointData
            {
                Name = name,
                Center = [x, 0f, 0f],
                Spots = [new() { Team = Qentor.Data.TeamType.Blue, Offset = [0f, 0f, -1.7f] }, new() { Team = Qentor.Data.TeamType.Red, Offset = [0f, 0f, 1.7f] }],
            });
        }
        foreach (var (team, z) in new[] { (Qentor.Data.TeamType.Blue, -190f), (Qentor.Data.TeamType.Red, 190f) })
        {
            file.Spawns.Add(new LevelFile.SpawnData { Team = team, Center = [0f, 0f, z] });
        }
        int side = (int)MathF.Ceiling(MathF.Sqrt(count * 1.1f));
        float step = 390f / side;
        for (int i = 0, placed = 0; placed < count && i < side * side; i++)
        {
            float x = -195f + step * (i % side + 0.5f) + (float)(random.NextDouble() - 0.5) * 0.6f;
            float z = -195f + step * (i / side + 0.5f) + (float)(random.NextDouble() - 0.5) * 0.6f;
            if (MathF.Abs(z) < 5f || MathF.Abs(z) > 185f)
            {
                continue;
            }
            file.Props.Add(new LevelFile.PropData { Kind = "crate", At = [x, z], Size = [1f, 1f, 1f] });
            placed++;
            if (i % 7 == 0)
            {
                file.Props.Add(new LevelFile.PropData { Kind = "barrel", At = [x + 0.5f, z + 0.3f], Size = [0.6f, 1f, 0.6f] });
            }
        }
        return file;
    }
}
