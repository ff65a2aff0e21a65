/*
 * Checks the level overview in two steps: first the arithmetic that maps floor metres to picture
 * pixels, then real shots of the levels in the catalogue. The second test relies on the first,
 * because it uses the same Plan.Fit to work out where each checkpoint's letter should be and reads
 * the PNG's colours there. Shots go to a temporary directory that is removed with its contents
 * after each test.
 */
using System.Numerics;
using Qentor.Data;
using Qentor.Desktop.Verbs;
using Qentor.Desktop.Window;
using Qentor.Game.Content;
using Qentor.Game.LevelFiles;
using Raylib_cs;

namespace Qentor.Desktop.Tests.Rendering;

/// <summary>The overview: a plan of the level alone, east to the right and north up, checkpoints in their owner's colour.</summary>
public sealed class OverviewShotTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("qentor-overview-");

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void Plan_PutsEastRight_NorthUp_AndTheWholeFloorInThePicture()
    {
        var plan = ShotOverview.Plan.Fit(56, 44, 1280, 720);
        // Floor coordinates have their origin in the middle, so a 56 by 44 floor runs from -28 to
        // 28 and from -22 to 22. Picture rows grow downwards, hence north has the smaller Y.
        var (west, east) = (plan.At(-28, 0), plan.At(28, 0));
        var (south, north) = (plan.At(0, -22), plan.At(0, 22));
        Assert.True(east.X > west.X && north.Y < south.Y);
        foreach (var p in new[] { west, east, south, north })
        {
            Assert.InRange(p.X, 0, 1280);
            Assert.InRange(p.Y, 0, 720);
        }
        // A metre is as long either way.
        Assert.Equal(east.X - west.X, (south.Y - north.Y) * 56 / 44, 3);
    }

    [DisplayFact]
    public void EveryLevel_ShowsEachCheckpointsLetter_InItsOwnersColour()
    {
        for (int position = 0; position < LevelChoice.Catalogue().Count; position++)
        {
            var level = ShotOverview.LevelAt(position);
            string png = Path.Combine(dir.FullName, $"level-{position}.png");
            ShotOverview.Shot(new WindowOptions(1280, 720, GameScenes.Game, 1, Hidden: true), position, png);
            // The picture size must equal the one given to Shot, or the computed label positions
            // would miss the drawn letters.
            var plan = ShotOverview.Plan.Fit(level.Floor.Size[0], level.Floor.Size[1], 1280, 720);
            var image = Raylib.LoadImage(png);
            try
            {
                foreach (var c in level.Checkpoints)
                {
                    // The letter's ring, 13 px round its centre, is drawn in the owner's colour.
                    var at = ShotOverview.LabelAt(plan, c);
                    // Sixty-four directions with the radius cycling through 12, 13 and 14 px: i =
                    // 0 reads 12 px to the right, i = 16 reads 13 px below. One matching pixel is
                    // enough, which tolerates smoothing and rounding.
                    var ring = Enumerable.Range(0, 64).Select(i => at + (12f + i % 3) * new Vector2(MathF.Cos(i * MathF.Tau / 64), MathF.Sin(i * MathF.Tau / 64)))
                        .Select(p => Raylib.GetImageColor(image, (int)MathF.Round(p.X), (int)MathF.Round(p.Y)));
                    Assert.True(ring.Any(px => IsTeam(px, c.DefaultTeam)), $"{level.Name} checkpoint {c.Name}: no {c.DefaultTeam} on its letter's ring");
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    /// <summary>
    /// A team other than blue or red must look yellowish: 200,180,60 passes, while grey fails in
    /// each case.
    /// </summary>
    private static bool IsTeam(Raylib_cs.Color c, TeamType team) => team switch
    {
        TeamType.Blue => c.B > c.R + 60 && c.B > c.G + 60,
        TeamType.Red => c.R > c.B + 60 && c.R > c.G + 60,
        _ => c.R > c.B + 60 && c.G > c.B + 60,
    };
}
