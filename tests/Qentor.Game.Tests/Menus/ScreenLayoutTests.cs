/*
 * Checks the layout of the game's screens by building each one and measuring its rectangles. Show
 * loads the right scene, prepares the static state it reads and returns the names of the canvases
 * to inspect. After a few ticks, Walk descends through each canvas, comparing elements with the
 * window and with their siblings, with Holds excusing backdrops and Path naming the culprit. A
 * second test checks that the canvas scalers share one reference resolution. Window size and match
 * outcome are static and are reset after each test.
 */
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Menus;
using Qentor.Ui;

namespace Qentor.Game.Tests.Menus;

/// <summary>
/// The menus, the result screen and the match's overlays at a landscape laptop, a full-HD and a portrait
/// window: every shown element is on the screen, and no two siblings overlap unless one is the other's
/// backdrop (holds it entirely).
/// </summary>
public sealed class ScreenLayoutTests : GameTest
{
    public ScreenLayoutTests()
    {
        GameContent.Bootstrap();
        // A definite level is chosen before any scene loads, so the match screens do not depend on
        // what an earlier test selected.
        UAPreset.Instance.SelectedLevel = 0;
    }

    public override void Dispose()
    {
        // Puts back the window size and the outcome that a case may have left in static state.
        Screen.SetSize(1280, 720);
        MatchSummary.LastOutcome = null;
        base.Dispose();
    }

    /// <summary>
    /// Crosses eight screens with three window sizes, giving 24 cases. A name added here needs its
    /// own case in Show, or it falls through to the hint.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "start", "lobby", "settings", "result-blue", "result-red", "pause", "scoreboard", "hint" })
        {
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1080, 1920) })
            {
                data.Add(screen, w, h);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryElement_IsOnScreen_AndNoneOverlapsAnother(string screen, int width, int height)
    {
        // The size is set before the screen is built, and the ticks that follow give the layout
        // time to settle before anything is measured.
        Screen.SetSize(width, height);
        var canvases = Show(screen);
        for (int i = 0; i < 5; i++)
        {
            Runtime.Tick();
        }
        // An empty list would let the loop pass without checking anything.
        Assert.NotEmpty(canvases);
        foreach (var name in canvases)
        {
            var canvas = EngineObject.FindObjectsOfType<Canvas>().Single(c => c.GameObject.Name == name);
            Walk(canvas.GetComponent<RectTransform>()!, $"{screen} at {width}x{height}");
        }
    }

    [Theory]
    [InlineData("start")]
    [InlineData("lobby")]
    [InlineData("settings")]
    [InlineData("result-blue")]
    [InlineData("pause")]
    [InlineData("scoreboard")]
    [InlineData("hint")]
    public void EveryScreensCanvas_ScalesFromTheOneReferenceResolution(string screen)
    {
        Show(screen);
        // The match's screens come with the HUD and the developer menu's canvas; each must be laid out for the same units.
        var scalers = EngineObject.FindObjectsOfType<CanvasScaler>().Where(s => s.GetComponent<Canvas>()!.RenderMode != RenderMode.WorldSpace).ToList();
        Assert.NotEmpty(scalers);
        foreach (var scaler in scalers)
        {
            Assert.True(scaler.UiScaleMode == ScaleMode.ScaleWithScreenSize && scaler.ReferenceResolution == UiBuild.ReferenceResolution,
                $"{scaler.GameObject.Name} on {screen}: {scaler.UiScaleMode} from {scaler.ReferenceResolution}");
        }
    }

    /// <summary>
    /// Cases that need no match return from the first switch. The others fall out of it, load the
    /// game scene and tick three times before the second switch opens their overlay.
    /// </summary>
    private static string[] Show(string screen)
    {
        switch (screen)
        {
            case "start":
                SceneManager.LoadSceneImmediate(MenuScenes.Start);
                return ["Start Canvas"];
            case "lobby":
                SceneManager.LoadSceneImmediate(GameScenes.Lobby);
                return ["Lobby Canvas"];
            case "settings":
                SceneManager.LoadSceneImmediate(MenuScenes.Start);
                SettingsScreen.Open();
                return ["Settings Canvas"];
            case "result-blue" or "result-red":
                // The result data must be in place before the result scene loads. The long names
                // and the differing kill counts give the rows realistic widths.
                GameState.winningTeamType = screen == "result-red" ? TeamType.Red : TeamType.Blue;
                GameState.SetTopPlayers([new CharacterData { Name = "Gwendolyn", KillCount = 12 }, new CharacterData { Name = "Player", IsUserPlayer = true, KillCount = 7 }, new CharacterData { Name = "Bartholomew", KillCount = 3 }]);
                MatchSummary.LastOutcome = new MatchOutcome(MatchEndReason.LastCheckpoint, TeamType.Blue, "C", 7, 2);
                SceneManager.LoadSceneImmediate(GameScenes.Result);
                return ["Result Canvas"];
        }
        SceneManager.LoadSceneImmediate(GameScenes.Game);
        for (int i = 0; i < 3; i++)
        {
            Runtime.Tick();
        }
        switch (screen)
        {
            case "pause":
                PauseMenu.Instance!.Open();
                // The developer menu's canvas is checked along with the pause menu, since both are
                // on screen at once.
                return ["Pause Canvas", "DevCanvas"];
            case "scoreboard":
                Scoreboard.Current!.content.SetActive(true);
                Scoreboard.Current.Refresh();
                // The content is switched on and filled by hand. Disabling the component then
                // keeps its own updates from changing that state during the ticks before
                // measuring.
                Scoreboard.Current.Enabled = false;
                return ["Scoreboard Canvas"];
            default:
                HowToPlayHint.Build();
                return ["Hint Canvas"];
        }
    }

    /// <summary>
    /// Collects the shown children of one parent, descending into each, then compares those
    /// children in pairs. Parent and child are not compared with each other, as a child normally
    /// lies inside its parent.
    /// </summary>
    private static void Walk(RectTransform parent, string where)
    {
        var shown = new List<(string Name, Rect Rect)>();
        for (int i = 0; i < parent.Transform.ChildCount; i++)
        {
            var child = parent.Transform.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rt)
            {
                // An inactive child, or one without a RectTransform, is skipped together with
                // everything below it.
                continue;
            }
            var rect = rt.GetScreenRect();
            // Half a pixel of slack on each side absorbs rounding: at width 1280 a right edge of
            // 1280.4 passes and 1280.6 fails.
            Assert.True(rect.XMin >= -0.5f && rect.YMin >= -0.5f && rect.XMax <= Screen.Width + 0.5f && rect.YMax <= Screen.Height + 0.5f,
                $"{Path(rt)} {rect} leaves the screen ({where})");
            shown.Add((Path(rt), rect));
            Walk(rt, where);
        }
        for (int i = 0; i < shown.Count; i++)
        {
            // Starting at i + 1 visits each pair once and never compares an element with itself.
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (a, b) = (shown[i].Rect, shown[j].Rect);
                // Rectangles must cross by more than half a pixel on both axes. If one ends at x
                // 100 and the next starts at 99.6, the test 99.6 < 99.5 is false, so they merely
                // touch.
                bool overlap = a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;
                Assert.False(overlap && !Holds(a, b) && !Holds(b, a), $"{shown[i].Name} {a} overlaps {shown[j].Name} {b} ({where})");
            }
        }
    }

    /// <summary>
    /// The same half pixel of slack applies here, so a backdrop exactly as large as its content
    /// still counts as holding it. Equal rectangles hold each other.
    /// </summary>
    private static bool Holds(Rect outer, Rect inner)
        => inner.XMin >= outer.XMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// Climbs from the element to the root and then reverses the names, so a failure message reads
    /// from the top down, as in Canvas/Card/Title.
    /// </summary>
    private static string Path(RectTransform rt)
    {
        var names = new List<string>();
        for (var t = rt.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }
        names.Reverse();
        return string.Join("/", names);
    }
}
