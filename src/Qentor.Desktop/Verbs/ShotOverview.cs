using System.Globalization;
using System.Numerics;
using Qentor.Data;
using Qentor.Desktop.Output;
using Qentor.Desktop.Ui;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Game;
using Qentor.Game.Content;
using Qentor.Game.LevelFiles;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Qentor.Desktop.Verbs;

/// <summary>
/// <c>shot --overview</c>: the level alone, drawn as a plan from above from its file, with no match
/// in it: props by height, each checkpoint's cover and letter in its owner's colour with its
/// standing spots, spawn zones by team with the way they face, a metre grid and the axes (x to the
/// east, z to the north, y up out of the picture), so a designer can measure and place by eye.
/// </summary>
internal static class ShotOverview
{
    private static readonly Color Background = new(24, 26, 30, 255);
    private static readonly Color FloorColour = new(62, 66, 72, 255);
    private static readonly Color GridMetre = new(255, 255, 255, 18);
    private static readonly Color GridFive = new(255, 255, 255, 45);
    private static readonly Color Ink = new(230, 232, 236, 255);
    private static readonly Color Faint = new(160, 165, 172, 255);
    private static readonly Color Neutral = new(235, 200, 60, 255);
    private static readonly Color XAxis = new(240, 90, 80, 255);
    private static readonly Color ZAxis = new(90, 200, 110, 255);

    /// <summary>Props lower than this are cover a soldier shoots over; taller ones block sight.</summary>
    private const float LowCover = 1.3f;

    /// <summary>Draws the level at catalogue <paramref name="position"/> (the first when null) in a window of the options' size and saves it.</summary>
    public static string Shot(WindowOptions options, int? position, string outPath)
    {
        var level = LevelAt(position ?? 0);
        string full = Path.GetFullPath(outPath);
        WindowHost.OpenWindow(options, resizable: false);
        var font = FontLocator.Load();
        try
        {
            // Two frames: the first one a window shows may not be its own yet.
            for (int frame = 0; frame < 2; frame++)
            {
                Raylib.BeginDrawing();
                Draw(level, font, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (frame == 1)
                {
                    OutputFile.WriteScreen(outPath, full);
                }
                Raylib.EndDrawing();
            }
        }
        finally
        {
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.UnloadFont(font);
            }
            WindowHost.CloseWindow();
        }
        Log.Info($"Overview of {level.Name} -> {full}");
        return full;
    }

    /// <summary>The level file at a catalogue position.</summary>
    internal static LevelFile LevelAt(int position)
    {
        var entry = LevelChoice.Catalogue().Single(e => e.Position == position);
        return GameContent.LoadLevels(Path.Combine(SettingsAssets.Directory, GameContent.LevelsFolder), int.MaxValue)
            .Single(l => l.Name == GameContent.LevelTemplatePrefix + entry.File).File;
    }

    /// <summary>Where a point of the floor (x east, z north, in metres) lands on the picture.</summary>
    internal readonly record struct Plan(float Scale, float OriginX, float OriginY)
    {
        public Vector2 At(float x, float z) => new(OriginX + x * Scale, OriginY - z * Scale);

        /// <summary>The scale that fits a floor of the given sides in the picture, leaving room for the title, the labels and the key.</summary>
        public static Plan Fit(float sideX, float sideZ, int width, int height)
        {
            float left = 80, right = 230, top = 56, bottom = 56;
            float scale = MathF.Min((width - left - right) / sideX, (height - top - bottom) / sideZ);
            return new Plan(scale, left + (width - left - right) / 2f, top + (height - top - bottom) / 2f);
        }
    }

    private static void Draw(LevelFile level, Font font, int width, int height)
    {
        Raylib.ClearBackground(Background);
        float sx = level.Floor.Size[0], sz = level.Floor.Size[1];
        var plan = Plan.Fit(sx, sz, width, height);
        var corner = plan.At(-sx / 2, sz / 2);
        Raylib.DrawRectangleV(corner, new Vector2(sx * plan.Scale, sz * plan.Scale), FloorColour);
        Grid(plan, font, sx, sz);
        Origin(plan);

        var solids = LevelGeometry.Solids(level);
        // Tall pieces last, so low cover never hides a wall it leans on.
        foreach (var s in solids.Where(s => s.Prop >= 0 && s.Material != PropKinds.RoofMaterial).OrderBy(s => s.Center.Y + s.Size.Y / 2))
        {
            float top = s.Center.Y + s.Size.Y / 2;
            var fill = top < LowCover ? new Color(150, 130, 100, 255) : new Color(120, 124, 132, 255);
            Footprint(plan, s, fill, top < LowCover ? new Color(200, 180, 140, 255) : new Color(200, 204, 212, 255));
        }
        foreach (var roof in solids.Where(s => s.Material == PropKinds.RoofMaterial))
        {
            Outline(plan, roof, new Color(200, 204, 212, 90));
        }

        foreach (var spawn in level.Spawns)
        {
            var colour = TeamColour(spawn.Team);
            var at = plan.At(spawn.Center[0], spawn.Center[2]);
            Raylib.DrawCircleV(at, spawn.Radius * plan.Scale, colour with { A = 70 });
            Raylib.DrawCircleLinesV(at, spawn.Radius * plan.Scale, colour);
            // The way a spawned soldier faces: yaw 0 looks north (+z).
            var facing = Vector3.Transform(Vector3.UnitZ, QuaternionMath.Euler(0f, spawn.Yaw ?? Qentor.Game.LevelFiles.SpawnFacing.Yaw(level, solids, new Vector3(spawn.Center[0], spawn.Center[1], spawn.Center[2])), 0f));
            var tip = plan.At(spawn.Center[0] + facing.X * spawn.Radius, spawn.Center[2] + facing.Z * spawn.Radius);
            Raylib.DrawLineEx(at, tip, 2f, colour);
        }

        foreach (var (c, index) in level.Checkpoints.Select((c, i) => (c, i)))
        {
            var colour = TeamColour(c.DefaultTeam);
            foreach (var cover in solids.Where(s => s.Checkpoint == index))
            {
                Footprint(plan, cover, colour with { A = 150 }, colour);
            }
            foreach (var spot in c.Spots)
            {
                var p = LevelGeometry.SpotPosition(c, spot);
                Raylib.DrawCircleV(plan.At(p.X, p.Z), MathF.Max(3f, 0.3f * plan.Scale), TeamColour(spot.Team));
            }
            var label = LabelAt(plan, c);
            Raylib.DrawCircleV(label, 13f, Background);
            Raylib.DrawCircleLinesV(label, 13f, colour);
            Text(font, c.Name, label, 20, colour, centred: true);
        }

        Axes(plan, font, sx, sz);
        Key(level, font, width, height);
    }

    /// <summary>Where a checkpoint's letter stands: beyond the west end of its cover, clear of both standing spots.</summary>
    internal static Vector2 LabelAt(Plan plan, LevelFile.CheckpointData c)
    {
        var end = Vector3.Transform(new Vector3(-(c.Obstacle.Size[0] / 2 + 1.2f), 0, 0), QuaternionMath.Euler(0f, c.Yaw, 0f));
        return plan.At(c.Center[0] + end.X, c.Center[2] + end.Z);
    }

    private static void Grid(Plan plan, Font font, float sx, float sz)
    {
        for (int x = (int)MathF.Ceiling(-sx / 2); x <= sx / 2; x++)
        {
            Raylib.DrawLineV(plan.At(x, -sz / 2), plan.At(x, sz / 2), x % 5 == 0 ? GridFive : GridMetre);
            if (x % 10 == 0)
            {
                Text(font, x.ToString(CultureInfo.InvariantCulture), plan.At(x, -sz / 2) + new Vector2(0, 14), 14, Faint, centred: true);
            }
        }
        for (int z = (int)MathF.Ceiling(-sz / 2); z <= sz / 2; z++)
        {
            Raylib.DrawLineV(plan.At(-sx / 2, z), plan.At(sx / 2, z), z % 5 == 0 ? GridFive : GridMetre);
            if (z % 10 == 0)
            {
                Text(font, z.ToString(CultureInfo.InvariantCulture), plan.At(-sx / 2, z) - new Vector2(22, 0), 14, Faint, centred: true);
            }
        }
    }

    // The centre of the floor, from which every position is measured.
    private static void Origin(Plan plan)
    {
        var o = plan.At(0, 0);
        Raylib.DrawLineEx(o - new Vector2(10, 0), o + new Vector2(10, 0), 2f, Ink with { A = 140 });
        Raylib.DrawLineEx(o - new Vector2(0, 10), o + new Vector2(0, 10), 2f, Ink with { A = 140 });
    }

    // The axes beside the floor's south-west corner, clear of the level.
    private static void Axes(Plan plan, Font font, float sx, float sz)
    {
        var origin = plan.At(-sx / 2, -sz / 2) + new Vector2(-60, 44);
        float length = 36f;
        Arrow(origin, origin + new Vector2(length, 0), XAxis);
        Arrow(origin, origin - new Vector2(0, length), ZAxis);
        Raylib.DrawCircleV(origin, 3f, Ink);
        Text(font, "x", origin + new Vector2(length + 9, 0), 18, XAxis, centred: true);
        Text(font, "z", origin - new Vector2(0, length + 11), 18, ZAxis, centred: true);
    }

    private static void Arrow(Vector2 from, Vector2 to, Color colour)
    {
        Raylib.DrawLineEx(from, to, 3f, colour);
        var back = Vector2.Normalize(from - to) * 10f;
        var side = new Vector2(-back.Y, back.X) * 0.5f;
        Raylib.DrawTriangle(to, to + back - side, to + back + side, colour);
        Raylib.DrawTriangle(to, to + back + side, to + back - side, colour);
    }

    private static void Key(LevelFile level, Font font, int width, int height)
    {
        float x = width - 214, y = 56;
        Text(font, $"{level.Name} (level {level.LevelNumber})", new Vector2(56, 20), 24, Ink);
        Text(font, FormattableString.Invariant($"{level.Floor.Size[0]:0.#} x {level.Floor.Size[1]:0.#} m; grid 1 m, lines every 5 m, numbers every 10 m"), new Vector2(56 + 280, 26), 16, Faint);
        void Row(Color colour, string text, bool circle = false)
        {
            if (circle)
            {
                Raylib.DrawCircleV(new Vector2(x + 8, y + 8), 7f, colour);
            }
            else
            {
                Raylib.DrawRectangleV(new Vector2(x, y), new Vector2(16, 16), colour);
            }
            Text(font, text, new Vector2(x + 24, y), 16, Ink);
            y += 26;
        }
        Row(new Color(150, 130, 100, 255), $"cover under {LowCover:0.#} m");
        Row(new Color(120, 124, 132, 255), "taller: blocks sight");
        Row(TeamColour(TeamType.Blue), "Blue: checkpoint, spawn");
        Row(TeamColour(TeamType.Red), "Red: checkpoint, spawn");
        Row(Neutral, "checkpoint nobody owns");
        Row(Ink, "standing spot (its team)", circle: true);
        y += 8;
        Text(font, "Spawn lines: the way", new Vector2(x, y), 16, Faint);
        Text(font, "soldiers face there.", new Vector2(x, y + 20), 16, Faint);
        y += 52;
        Text(font, "x east, z north,", new Vector2(x, y), 16, Faint);
        Text(font, "y up (out of the page);", new Vector2(x, y + 20), 16, Faint);
        Text(font, "metres from the centre (+).", new Vector2(x, y + 40), 16, Faint);
    }

    private static Color TeamColour(TeamType team) => team switch
    {
        TeamType.Blue => Rgb(TeamColor.Blue),
        TeamType.Red => Rgb(TeamColor.Red),
        _ => Neutral,
    };

    private static Color Rgb(Qentor.Engine.Color c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);

    private static Vector2[] Corners(Plan plan, LevelSolid s)
    {
        var turn = QuaternionMath.Euler(0f, s.Yaw, 0f);
        float hx = s.Size.X / 2, hz = s.Size.Z / 2;
        return new[] { (-hx, -hz), (hx, -hz), (hx, hz), (-hx, hz) }
            .Select(p => Vector3.Transform(new Vector3(p.Item1, 0, p.Item2), turn) + s.Center)
            .Select(w => plan.At(w.X, w.Z)).ToArray();
    }

    private static void Footprint(Plan plan, LevelSolid s, Color fill, Color edge)
    {
        if (s.Cylinder)
        {
            var at = plan.At(s.Center.X, s.Center.Z);
            Raylib.DrawCircleV(at, s.Size.X / 2 * plan.Scale, fill);
            Raylib.DrawCircleLinesV(at, s.Size.X / 2 * plan.Scale, edge);
            return;
        }
        var c = Corners(plan, s);
        // Both windings: a mirrored yaw must not drop the fill.
        Raylib.DrawTriangle(c[0], c[1], c[2], fill);
        Raylib.DrawTriangle(c[0], c[2], c[3], fill);
        Raylib.DrawTriangle(c[0], c[2], c[1], fill);
        Raylib.DrawTriangle(c[0], c[3], c[2], fill);
        Outline(plan, s, edge);
    }

    private static void Outline(Plan plan, LevelSolid s, Color edge)
    {
        var c = Corners(plan, s);
        for (int i = 0; i < 4; i++)
        {
            Raylib.DrawLineV(c[i], c[(i + 1) % 4], edge);
        }
    }

    private static void Text(Font font, string text, Vector2 at, float size, Color colour, bool centred = false)
    {
        if (centred)
        {
            at -= Raylib.MeasureTextEx(font, text, size, 0) / 2;
        }
        Raylib.DrawTextEx(font, text, at, size, 0, colour);
    }
}
