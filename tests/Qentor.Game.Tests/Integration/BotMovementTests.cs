/*
 * Plays a seeded bot match and checks every frame that no AI character stands inside a level solid
 * or walks for too long. The solids come from the level file through LevelGeometry, not from the
 * running scene, and the OnFrame callback compares character positions with them. The callback
 * collects at most ten problems instead of asserting, so the match plays to its end and the
 * verdict falls after Play returns.
 */
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Game.Content;
using Qentor.Game.LevelFiles;
using Qentor.Game.Runs;
using Xunit.Abstractions;

namespace Qentor.Game.Tests.Integration;

public sealed class BotMovementTests(ITestOutputHelper output) : GameTest
{
    // The longest walk on a shipped level, corner to corner around cover, is well under this.
    private const int MoveBoundFrames = 60 * 25;

    /// <summary>
    /// Half holds half the size, so a box 1 wide has Half.X 0.5 and, with the default margin, holds
    /// local X strictly between -0.45 and 0.45.
    /// </summary>
    private readonly record struct Box(Vector3 Center, Vector3 Half, Quaternion Rotation, string Name)
    {
        // Inside the box's footprint, shrunk a little so that touching a face is not counted.
        public bool Holds(Vector3 p, float margin = 0.05f)
        {
            // Undoing the box's rotation lets a turned box be tested along its own axes. Height is
            // not compared here, so Boxes must drop solids too high or too low to block a walker.
            var local = Vector3.Transform(p - Center, Quaternion.Inverse(Rotation));
            return MathF.Abs(local.X) < Half.X - margin && MathF.Abs(local.Z) < Half.Z - margin;
        }
    }

    // Everything that stands in a character's way, as the navigation sees it.
    private static List<Box> Boxes(LevelFile file)
        => LevelGeometry.Solids(file).Where(s => s.Bottom < 2f && s.Top > 0.4f)
            .Select(s => new Box(s.Center, s.Size / 2f, s.Rotation, s.Prop >= 0 ? s.Name : "obstacle of " + file.Checkpoints[s.Checkpoint].Name)).ToList();

    [Theory]
    [InlineData(3, 0)]
    [InlineData(5, 1)]
    [InlineData(9, 2)]
    [InlineData(14, 0)]
    public void EveryMoveEndsInTime_AndNoCharacterIsEverInsideALevelBox(int seed, int level)
    {
        GameContent.Bootstrap();
        string name = Levels.Instance.levelsPrefabs[level];
        // Matched by name, because the position in the catalogue need not be the position in the
        // loaded folder.
        var file = GameContent.LoadLevels(Path.Combine(SettingsAssets.Directory, GameContent.LevelsFolder), 100)
            .Single(l => l.Name == name).File;
        var boxes = Boxes(file);
        // The frame at which each current walk was first seen; a character that is not walking has
        // no entry.
        var moving = new Dictionary<Character, int>();
        var problems = new List<string>();
        int moves = 0, longest = 0;
        var runner = new MatchRunner();
        runner.OnFrame = frame =>
        {
            if (!GameController.IsAvailable)
            {
                return;
            }
            foreach (var c in GameController.Instance.Characters)
            {
                if (c.Controller is not AiController)
                {
                    continue;
                }
                var feet = c.Transform.Position;
                foreach (var box in boxes)
                {
                    if (box.Holds(feet) && problems.Count < 10)
                    {
                        problems.Add($"frame {frame}: {c.Name} at {feet} is inside {box.Name}");
                    }
                }
                if (c.Controller.Move.IsMove)
                {
                    // On the first walking frame the assignment stores the frame and also yields
                    // it, so the walk starts at length 0.
                    int since = moving.TryGetValue(c, out int start) ? start : moving[c] = frame;
                    if (frame - since > MoveBoundFrames && problems.Count < 10)
                    {
                        problems.Add($"frame {frame}: {c.Name} has walked since frame {since} and is at {feet}, heading for {c.Controller.Point?.Position}");
                        // Restarts the count, so a stuck walker is reported again only after
                        // another 1500 frames and does not use up the ten problems at once.
                        moving[c] = frame;
                    }
                }
                else if (moving.Remove(c, out int began))
                {
                    moves++;
                    longest = Math.Max(longest, frame - began);
                }
            }
        };
        var result = runner.Play(1, seed, level);
        output.WriteLine($"{name}: {result.Winner} by {result.End} at {result.GameSeconds}s, {moves} moves, longest {longest / 60.0:F1}s");
        // Without this, bots that never walked would pass the walking check.
        Assert.True(moves > 5, $"only {moves} moves ended");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
