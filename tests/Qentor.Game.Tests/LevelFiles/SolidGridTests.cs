/*
 * Tests the grid lookups against brute force, so a fault in the grid shows up as a difference in
 * results. Crates scatters a seeded field of props, and Pairwise compares every two blocking
 * solids to give the reference list for LevelChecks.Overlaps. The second test builds a SolidGrid
 * itself and compares Near with a scan over all solids, including pieces far outside the floor.
 */
using System.Numerics;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.LevelFiles;

namespace Qentor.Game.Tests.LevelFiles;

/// <summary>The grid the placement checks look pieces up in answers as every pair and every piece tested one by one would.</summary>
public sealed class SolidGridTests : GameTest
{
    /// <summary>A 400 x 400 floor strewn with crates, every <paramref name="twinEvery"/>-th one with a twin half inside it, rotated walls among them.</summary>
    internal static LevelFile Crates(int count, int twinEvery, int seed = 1)
    {
        // The fixed seed makes the layout repeatable. Adding or reordering a random call shifts
        // every later position and yaw.
        var random = new System.Random(seed);
        var file = new LevelFile { Name = "Crates", Floor = new LevelFile.FloorData { Size = [400f, 400f] } };
        // Props fill a square of side * side cells inside the 400 m floor: 2500 crates give 50 per
        // side and a step of 7.8 m. Each is moved at most 0.3 m from its cell's centre, so
        // neighbouring crates don't touch and overlaps come from the twins.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        float step = 390f / side;
        for (int i = 0; i < count; i++)
        {
            float x = -195f + step * (i % side + 0.5f) + (float)(random.NextDouble() - 0.5) * 0.6f;
            float z = -195f + step * (i / side + 0.5f) + (float)(random.NextDouble() - 0.5) * 0.6f;
            bool wall = i % 97 == 0;
            file.Props.Add(new LevelFile.PropData
            {
                Kind = wall ? "wall" : "crate",
                At = [x, z],
                Size = wall ? [9f, 2f, 0.4f] : [1f, 1f, 1f],
                Yaw = wall ? random.Next(0, 180) : 0f,
            });
            if (twinEvery > 0 && i % twinEvery == 0)
            {
                file.Props.Add(new LevelFile.PropData { Kind = "barrel", At = [x + 0.5f, z + 0.3f], Size = [0.6f, 1f, 0.6f] });
            }
        }
        return file;
    }

    private static List<(string, string)> Pairwise(LevelFile file)
    {
        var blocking = LevelGeometry.Solids(file).Where(LevelChecks.Blocks).ToList();
        // The comparison is on text, so these names must match the wording of LevelChecks.Overlaps
        // exactly.
        string Name(LevelSolid s) => s.Prop >= 0 ? $"props[{s.Prop}] ({file.Props[s.Prop].Kind})" : $"the cover of checkpoints[{s.Checkpoint}] ('{file.Checkpoints[s.Checkpoint].Name}')";
        var pairs = new List<(string, string)>();
        for (int i = 0; i < blocking.Count; i++)
        {
            for (int j = i + 1; j < blocking.Count; j++)
            {
                var (a, b) = (blocking[i], blocking[j]);
                // Solids of one prop, or of one checkpoint's cover, may overlap each other and are
                // not reported.
                bool sameOwner = a.Prop >= 0 ? a.Prop == b.Prop : a.Checkpoint == b.Checkpoint;
                if (!sameOwner && a.Overlaps(b, LevelChecks.TouchSlack))
                {
                    pairs.Add((Name(a), Name(b)));
                }
            }
        }
        return pairs;
    }

    [Fact]
    public void Overlaps_AreThePairsOfThePairwiseTest_InItsOrder_OnShippedLevels_AndOnAFieldOfCrates()
    {
        var folder = Path.Combine(SettingsAssets.Directory, GameContent.LevelsFolder);
        var levels = GameContent.LoadLevels(folder, 100).Select(l => l.File).ToList();
        // Shipped levels have no overlaps; a copy with props shifted onto each other has some.
        var shifted = LevelFile.Parse(File.ReadAllText(Path.Combine(folder, "canyon.json")), "canyon.json", 100);
        foreach (var p in shifted.Props)
        {
            // Positions shrink toward the origin while sizes stay, which pushes neighbours into
            // each other. The level was parsed afresh, so the shipped copy already in the list
            // stays as it is.
            p.At = [p.At[0] * 0.8f, p.At[1] * 0.8f];
        }
        levels.Add(shifted);
        var crates = Crates(2500, twinEvery: 7);
        levels.Add(crates);

        foreach (var level in levels)
        {
            Assert.Equal(Pairwise(level), LevelChecks.Overlaps(level));
        }
        // Without these two checks the comparison could pass on empty lists. The crate field has
        // 358 twins (i = 0, 7, ... 2499), and only 4 of them sit on walls.
        Assert.NotEmpty(LevelChecks.Overlaps(shifted));
        Assert.True(LevelChecks.Overlaps(crates).Count > 300);
    }

    [Fact]
    public void Near_FindsEveryPieceWithinTheRadius_AndPiecesOffTheFloor()
    {
        var file = Crates(1500, twinEvery: 5, seed: 2);
        // A piece far off the floor and one longer than the floor lands in the grid's edge cells or beside it.
        file.Props.Add(new LevelFile.PropData { Kind = "crate", At = [1e30f, -1e30f], Size = [1f, 1f, 1f] });
        file.Props.Add(new LevelFile.PropData { Kind = "wall", At = [0f, 3f], Size = [800f, 2f, 0.4f], Yaw = 45f });
        var blocking = LevelGeometry.Solids(file).Where(LevelChecks.Blocks).ToList();
        var grid = new SolidGrid(blocking, LevelChecks.TouchSlack);
        var random = new System.Random(3);
        for (int n = 0; n < 400; n++)
        {
            // Points reach 20 m past the floor's edge at 200, so lookups outside it are covered
            // too.
            var p = new Vector3((float)(random.NextDouble() * 440 - 220), 0f, (float)(random.NextDouble() * 440 - 220));
            float radius = (float)(random.NextDouble() * 6);
            var expected = Enumerable.Range(0, blocking.Count).Where(i => blocking[i].FootprintDistance(p) < radius);
            // Near may return extra candidates, which the filter drops, but it must miss none,
            // repeat none and give indexes in ascending order.
            Assert.Equal(expected, grid.Near(p, radius).Where(i => blocking[i].FootprintDistance(p) < radius));
        }
        // The far crate is second to last, because the long wall was added after it. A coordinate
        // of 1e30 does not fit in an int cell index, so it needs special care in the grid.
        Assert.Contains(grid.Near(new Vector3(1e30f, 0f, -1e30f), 1f), i => blocking[i].Prop == file.Props.Count - 2);
    }
}
