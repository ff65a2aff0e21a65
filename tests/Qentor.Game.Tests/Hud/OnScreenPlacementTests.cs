/*
 * Checks where name plates land on screen, at two levels. The table tests call
 * OnScreenPlacement.Offset and PlateLayout.Resolve with plain rectangles, with no scene needed,
 * and compare the exact shifts in pixels. The scene tests build a camera and fighters by hand,
 * tick so the plates settle, and measure the result. Screen Y grows upwards, so a negative
 * vertical shift moves a plate down. Offset brings a single plate into view, while Resolve keeps
 * several apart.
 */
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Ui;

namespace Qentor.Game.Tests.Hud;

public sealed class OnScreenPlacementTests : GameTest
{
    private static readonly Rect Screen720 = new(0f, 0f, 1280f, 720f);
    private const float Margin = 6f;

    // A 100 x 40 plate over an anchor 10 px below its top; 1280 x 720 with 6 px margins, so the top line is 714
    // (the last case keeps 100 px clear for the HUD's top band).
    public static TheoryData<string, Rect, Vector3, float, Vector2, float> Cases => new()
    {
        { "fits: stays over its anchor", new Rect(590f, 500f, 100f, 40f), new Vector3(640f, 530f, 10f), 100f, Vector2.Zero, Margin },
        { "top cut: slides down to the top line", new Rect(590f, 700f, 100f, 40f), new Vector3(640f, 730f, 2f), 100f, new Vector2(0f, -26f), Margin },
        { "anchor far above the top: still at the top line", new Rect(590f, 900f, 100f, 40f), new Vector3(640f, 930f, 1f), 100f, new Vector2(0f, -226f), Margin },
        { "never below the fighter's feet", new Rect(590f, 700f, 100f, 40f), new Vector3(640f, 730f, 2f), 690f, new Vector2(0f, -10f), Margin },
        { "feet above the screen too: the fighter is off screen", new Rect(590f, 800f, 100f, 40f), new Vector3(640f, 830f, 2f), 760f, Vector2.Zero, Margin },
        { "left edge cut, anchor on screen: slides in", new Rect(-30f, 300f, 100f, 40f), new Vector3(20f, 330f, 5f), 0f, new Vector2(36f, 0f), Margin },
        { "right edge cut, anchor on screen: slides in", new Rect(1220f, 300f, 100f, 40f), new Vector3(1270f, 330f, 5f), 0f, new Vector2(-46f, 0f), Margin },
        { "top right corner: both", new Rect(1220f, 700f, 100f, 40f), new Vector3(1270f, 730f, 4f), 0f, new Vector2(-46f, -26f), Margin },
        { "anchor just past the right edge, plate partly on screen: slides fully in", new Rect(1250f, 300f, 100f, 40f), new Vector3(1300f, 330f, 5f), 0f, new Vector2(-76f, 0f), Margin },
        { "anchor off the left edge: goes off with its fighter", new Rect(-100f, 700f, 100f, 40f), new Vector3(-50f, 730f, 5f), 0f, Vector2.Zero, Margin },
        { "anchor behind the camera: left alone", new Rect(590f, 900f, 100f, 40f), new Vector3(640f, 930f, -3f), 100f, Vector2.Zero, Margin },
        { "wider than the screen: centred", new Rect(-100f, 300f, 1500f, 40f), new Vector3(640f, 330f, 0.5f), 0f, new Vector2(-10f, 0f), Margin },
        { "top band kept for the HUD", new Rect(590f, 700f, 100f, 40f), new Vector3(640f, 730f, 2f), 100f, new Vector2(0f, -120f), 100f },
    };

    /// <summary>
    /// The plate from 700 to 740 must end at 714, so it moves by -26. With feet at 690 its bottom
    /// may drop only from 700 to 690, so the shift stops at -10. On the left, -30 moves to the
    /// margin at 6, which is +36; on the right, 1320 moves back to 1274, which is -46. A 1500 px
    /// plate fits neither way, so its centre goes from 650 to 640.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Offset_KeepsAPlateReadable(string why, Rect plate, Vector3 anchor, float floorY, Vector2 expected, float topInset)
    {
        var shift = OnScreenPlacement.Offset(plate, anchor, floorY, Screen720, Margin, topInset);
        Assert.True(Vector2.Distance(expected, shift) < 1e-3f, $"{why}: shift {shift}, expected {expected}");
    }

    [Fact]
    public void NamePlateOfAFighterRightInFront_StaysBelowTheTopEdge_AndBackOverTheHeadWhenFarther()
    {
        Screen.SetSize(1280, 720);
        var camera = new GameObject("cam") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 1.6f, 0f);
        var cam = camera.AddComponent<Camera>();
        var fighter = new GameObject("fighter").AddComponent<Character>();
        fighter.Transform.Position = new Vector3(0f, 0f, 0.8f);
        var holder = CharacterUi.Build(fighter);
        var canvas = holder.GetComponent<CharacterUi>()!.uiContainer.GetComponent<RectTransform>()!;
        // The plate is placed during ticks, so it has to run for a few frames before it is
        // measured.
        Runtime.TickSeconds(0.1);

        var close = canvas.GetScreenRect(cam);
        // The head 2.15 m up is 0.55 m over the eyes at 0.8 m: above the top of a 60 degree view.
        Assert.True(cam.WorldToScreenPoint(holder.Transform.Position).Y > 720f);
        // In the scene the top line comes from a share of the screen height, not from the fixed
        // pixel inset used in the table.
        float topLine = 720f * (1f - OnScreenClamp.TopInsetShare);
        Assert.True(MathF.Abs(close.YMax - topLine) < 1f, $"a fighter 0.8 m away has his plate at {close}, not under the HUD's top band at {topLine}");

        fighter.Transform.Position = new Vector3(0f, 0f, 12f);
        Runtime.TickSeconds(0.1);
        var far = canvas.GetScreenRect(cam);
        var head = cam.WorldToScreenPoint(holder.Transform.Position);
        // Far away, no clamping is needed: the plate must lie under the top line and enclose the
        // head point, with a pixel of slack vertically.
        Assert.True(far.YMax < topLine && far.XMin < head.X && far.XMax > head.X && far.YMin - 1f <= head.Y && far.YMax + 1f >= head.Y,
            $"a fighter 12 m away has his plate {far} on his head {head}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void NamePlatesOfFightersSideBySide_DoNotCoverEachOther_AndStayOnScreen(int width, int height)
    {
        Screen.SetSize(width, height);
        var camera = new GameObject("cam") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 1.6f, 0f);
        var cam = camera.AddComponent<Camera>();
        // Three in a row, and two whose heads are just past the left edge.
        var edge = cam.ScreenToWorldPoint(new Vector3(-20f, height * 0.5f, 10f));
        var nextToEdge = cam.ScreenToWorldPoint(new Vector3(-10f, height * 0.5f, 11f));
        // Only X and Z of the edge points are used, so the fighters stand on the ground. The level
        // camera keeps their heads at the same screen X, just outside, and their plates must slide
        // in without landing on each other.
        var spots = new[]
        {
            new Vector3(0f, 0f, 12f), new Vector3(0.4f, 0f, 13f), new Vector3(-0.3f, 0f, 14f),
            new Vector3(edge.X, 0f, edge.Z), new Vector3(nextToEdge.X, 0f, nextToEdge.Z),
        };
        var plates = spots.Select(at =>
        {
            var fighter = new GameObject("fighter").AddComponent<Character>();
            fighter.Transform.Position = at;
            return CharacterUi.Build(fighter).GetComponent<CharacterUi>()!.uiContainer.GetComponent<RectTransform>()!;
        }).ToList();
        Runtime.TickSeconds(0.1);
        var rects = plates.Select(p => p.GetScreenRect(cam)).ToList();
        for (int i = 0; i < rects.Count; i++)
        {
            // Only the left and right edges are checked here; the top edge has its own test above.
            Assert.True(rects[i].XMin >= 0f && rects[i].XMax <= width, $"plate {i} {rects[i]} leaves the {width}x{height} screen");
            for (int j = i + 1; j < rects.Count; j++)
            {
                Assert.False(rects[i].Overlaps(rects[j]), $"plates {i} {rects[i]} and {j} {rects[j]} overlap at {width}x{height}");
            }
        }
    }

    /// <summary>
    /// Spans 600 to 700 across and 400 to 440 up; the stacking cases move copies of it.
    /// </summary>
    private static readonly Rect Plate = new(600f, 400f, 100f, 40f);

    // Plates are given nearest first; the shifts keep them apart, off the capture pill and under the top band.
    public static TheoryData<string, Rect[], Rect[], float[]> Stacks => new()
    {
        { "apart already: nobody moves", [Plate, Plate with { X = 800f }], [], [0f, 0f] },
        { "the farther of two overlapping plates moves by the least that frees it", [Plate, Plate with { Y = 420f }], [], [0f, 22f] },
        { "a plate under the capture pill moves off it", [Plate], [new Rect(580f, 410f, 200f, 40f)], [-32f] },
        { "no room above the top band: the farther plate goes below", [Plate with { Y = 570f }, Plate with { Y = 575f }], [], [0f, -47f] },
        { "three in a pile stack up", [Plate, Plate, Plate], [], [0f, 42f, -42f] },
    };

    /// <summary>
    /// Plates keep 2 px between them. One at 420 over one ending at 440 goes up to 442, +22, as
    /// going below would cost 62. Under the pill from 410 to 450, down to 368 is -32 against +52
    /// upwards. With the top line at 620, a plate raised to 612 would end at 652, so it goes down
    /// from 575 to 528, -47. In a pile of three, the second goes up 42 and the third down 42, which
    /// is shorter than 84 up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stacks))]
    public void PlateLayout_KeepsPlatesApart(string why, Rect[] plates, Rect[] blockers, float[] expected)
    {
        var shifts = PlateLayout.Resolve(plates, blockers, Screen720, 100f);
        Assert.True(expected.Zip(shifts).All(p => MathF.Abs(p.First - p.Second) < 1e-3f), $"{why}: shifts {string.Join(", ", shifts)}, expected {string.Join(", ", expected)}");
        // Applies the returned shifts and tests the rules themselves, so a wrong number in the
        // table cannot hide an overlap.
        var placed = plates.Select((p, i) => p with { Y = p.Y + shifts[i] }).ToList();
        for (int i = 0; i < placed.Count; i++)
        {
            // 620 is the 720 px screen less the 100 px band. A plate may be above it only if the
            // layout did not raise it there.
            Assert.True(placed[i].YMax <= 620f || shifts[i] <= 0f, $"{why}: plate {i} rose into the top band");
            for (int j = 0; j < placed.Count; j++)
            {
                Assert.False(i != j && placed[i].Overlaps(placed[j]), $"{why}: plates {i} and {j} overlap");
            }
            Assert.DoesNotContain(blockers, b => b.Overlaps(placed[i]));
        }
    }
}
