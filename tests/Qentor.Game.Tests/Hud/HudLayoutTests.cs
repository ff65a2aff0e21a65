/*
 * Checks the HUD's geometry at several screen sizes, from wide to portrait. Each test sets the
 * size, ticks so the layout follows, and compares screen rectangles in pixels: panels against the
 * screen and each other, children against their panel, and the pause panel and scoreboard against
 * the parts that must stay visible. A new panel listed in Hud.Panels is covered by the first test
 * without further changes.
 */
using Qentor.Engine;
using Qentor.Ui;

namespace Qentor.Game.Tests.Hud;

public sealed class HudLayoutTests : HudMatchTest
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(2400, 1080)]
    public void Panels_StayOnScreen_AndNeverOverlap(int width, int height)
    {
        Screen.SetSize(width, height);
        Tick();
        var screen = new Rect(0f, 0f, width, height);
        var panels = Hud.Panels.Select(p => (p.GameObject.Name, Rect: p.GetScreenRect())).ToList();
        // Guards against passing on an empty or short list; the message names the panels that were
        // found.
        Assert.True(panels.Count >= 10, string.Join(", ", panels.Select(p => p.Name)));
        foreach (var (name, rect) in panels)
        {
            Assert.True(rect.XMin >= 0f && rect.YMin >= 0f && rect.XMax <= width && rect.YMax <= height, $"{name} {rect} leaves the {width}x{height} screen");
        }
        for (int i = 0; i < panels.Count; i++)
        {
            // Starting at i + 1 compares each pair once and keeps a panel from being compared with
            // itself.
            for (int j = i + 1; j < panels.Count; j++)
            {
                Assert.False(panels[i].Rect.Overlaps(panels[j].Rect), $"{panels[i].Name} {panels[i].Rect} overlaps {panels[j].Name} {panels[j].Rect} at {width}x{height}");
            }
        }
        _ = screen;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void CheckpointButtonsAndBars_FitInsideTheirPanels(int width, int height)
    {
        Screen.SetSize(width, height);
        Tick();
        AssertChildrenInside(Hud.CheckpointButtons.GetComponent<RectTransform>()!);
        AssertChildrenInside(Hud.ProgressBarsContainer.GetComponent<RectTransform>()!);
    }

    /// <summary>
    /// Looks at direct children only. The 0.01 px slack absorbs float rounding, and a parent
    /// without children fails instead of passing unchecked.
    /// </summary>
    private static void AssertChildrenInside(RectTransform parent)
    {
        var outer = parent.GetScreenRect();
        Assert.True(parent.Transform.ChildCount > 0);
        for (int i = 0; i < parent.Transform.ChildCount; i++)
        {
            var r = parent.Transform.GetChild(i).GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(r.XMin >= outer.XMin - 0.01f && r.XMax <= outer.XMax + 0.01f && r.YMin >= outer.YMin - 0.01f && r.YMax <= outer.YMax + 0.01f,
                $"{parent.Transform.GetChild(i).GameObject.Name} {r} is outside {parent.GameObject.Name} {outer}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(2560, 720)]
    public void PausePanelAndScoreboard_StayClearOfTheHealthBarAndTheCheckpointButtons(int width, int height)
    {
        Screen.SetSize(width, height);
        var pause = Qentor.Game.Menus.PauseMenu.Instance;
        var board = Scoreboard.Current;
        Assert.NotNull(pause);
        Assert.NotNull(board);
        // Both overlays are opened before the tick, so they are measured in the same layout pass.
        pause.Open();
        board.content.SetActive(true);
        Tick();
        // Panels are picked by object name, so renaming either one fails the count below.
        var kept = Hud.Panels.Where(p => p.GameObject.Name is "Health" or "CheckpointButtons").Select(p => (p.GameObject.Name, Rect: p.GetScreenRect())).ToList();
        Assert.Equal(2, kept.Count);
        var overlays = new[]
        {
            ("pause panel", pause.Resume.Transform.Parent!.GetComponent<RectTransform>()!.GetScreenRect()),
            ("scoreboard", board.panel.GetScreenRect()),
        };
        foreach (var (name, rect) in overlays)
        {
            // Only top and bottom are held to the screen here, with half a pixel of slack at the
            // top. The overlays are not compared with each other.
            Assert.True(rect.YMax <= height + 0.5f && rect.YMin >= 0f, $"{name} {rect} leaves the {width}x{height} screen");
            foreach (var k in kept)
            {
                Assert.False(rect.Overlaps(k.Rect), $"{name} {rect} covers {k.Name} {k.Rect} at {width}x{height}");
            }
        }
        pause.Close();
    }
}
