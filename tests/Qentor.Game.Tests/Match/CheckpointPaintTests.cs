/*
 * Checks which colours and fill a checkpoint's paint material shows for its owner and during a
 * capture. One test steps a capture on point A through MatchHarness and reads the material after
 * each change. The other checks that starting a match uses up the chosen level.
 */
using Qentor.Data;
using Qentor.Engine;

namespace Qentor.Game.Tests.Match;

public sealed class CheckpointPaintTests : GameTest
{
    private readonly Tuning tuning = new();

    public override void Dispose()
    {
        tuning.Dispose();
        base.Dispose();
    }

    [Fact]
    public void CapturablePoint_ShowsTheFill_SingleSpotPoint_OneColour_AndNobodysPointPaintsAsRed()
    {
        tuning.Game(nameof(GameSettings.takeCheckPointTime), 0.05f);
        var m = MatchHarness.Start(TestLevels.Open());
        m.Frames(1);
        var preset = UAPreset.Instance;
        var a = m.Point("A");
        var paintA = a.GetComponent<CheckpointPaint>()!.PaintMaterial!;
        Assert.Equal(preset.BlueTeamBuildingColor with { A = 1f }, paintA.GetColor(CheckpointPaint.Color1));
        Assert.Equal(preset.RedTeamBuildingColor with { A = 1f }, paintA.GetColor(CheckpointPaint.Color2));
        Assert.Equal(0f, paintA.GetFloat(CheckpointPaint.FillProp));

        var red = m.Fighter(TeamType.Red, -10f, 2f);
        MatchHarness.Occupy(red.Character, a.GetTeamPoint(TeamType.Red)!);
        m.Frames(2);
        // One starting frame, then 17 of 50 ms counted: 0.34.
        Assert.Equal(0.34f, paintA.GetFloat(CheckpointPaint.FillProp), 4);
        MatchHarness.Vacate(red.Character, a.GetTeamPoint(TeamType.Red)!);
        m.Frames(1);
        Assert.Equal(0f, paintA.GetFloat(CheckpointPaint.FillProp));

        var lookout = m.Point("Lookout").GetComponent<CheckpointPaint>()!.PaintMaterial!;
        // Lookout and C belong to nobody, yet both expect the Red colour; Lookout's is read from
        // the plain Color, C's from Color1.
        Assert.Equal(preset.RedTeamBuildingColor with { A = 1f }, lookout.Color);
        Assert.Equal(preset.RedTeamBuildingColor with { A = 1f }, m.Point("C").GetComponent<CheckpointPaint>()!.PaintMaterial!.GetColor(CheckpointPaint.Color1));
    }

    [Fact]
    public void ChosenLevel_IsPlayedOnce()
    {
        MatchHarness.Start(TestLevels.Open());
        // Start had set this to the level's list position; -1 shows that the choice was consumed.
        Assert.Equal(-1, UAPreset.Instance.SelectedLevel);
    }
}
