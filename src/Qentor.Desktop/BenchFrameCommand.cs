/*
 * Measures how long drawn frames of a match take and compares them with frames that only clear and
 * present. The command built here parses its options and hands them to Run, which opens the window
 * and times the empty frames first, then drives the match with the autopilot in the same window.
 * Both loops leave out their warm-up frames and wait for GL inside the timed span, so their
 * figures can be compared. Run reduces the samples to means and a split of the slowest frames in a
 * FrameReport, whose Format turns them into the printed text.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Qentor.Engine;
using Qentor.Game.Content;
using Raylib_cs;
using Random = Qentor.Engine.Random;

namespace Qentor.Desktop;

/// <summary>
/// <c>qentor bench-frame</c>: frame times of a whole match drawn in the window, beside the frame of
/// an empty window (clear and present only) measured in the same run, and where the frame goes.
/// </summary>
/// <remarks>
/// Frames run unpaced on a fixed 1/60 s game step, the user played by the autopilot. Each frame
/// ends with glFinish, so the time of a frame includes the GL work it queued rather than letting
/// it spill into the next one.
/// </remarks>
internal static class BenchFrameCommand
{
    private const int EmptyFrames = 600;
    /// <summary>
    /// Applies to both loops: the first 60 empty frames and the first 60 match frames are drawn but
    /// not recorded.
    /// </summary>
    private const int WarmupFrames = 60;

    public static Command Build()
    {
        var size = new Option<string>("--size") { Description = "Window size as WIDTHxHEIGHT.", DefaultValueFactory = _ => "1280x720" };
        var seed = new Option<int>("--seed") { Description = "Seed of the random generator.", DefaultValueFactory = _ => 1 };
        var seconds = new Option<double>("--seconds") { Description = "Game seconds to measure; 0 for the whole match.", DefaultValueFactory = _ => 0.0 };
        var command = new Command("bench-frame", "Measure frame times of a match in the window against an empty frame.") { size, seed, seconds };
        command.SetAction(r =>
        {
            var (w, h) = Program.ParseSize(r.GetValue(size)!);
            double s = r.GetValue(seconds);
            // Written as a negated range so that NaN, which fails both comparisons, is rejected
            // too.
            if (!(s >= 0 && s <= Program.MaxShotSeconds))
            {
                throw new ArgumentException($"--seconds must be from 0 to {Program.MaxShotSeconds} (a day of game time), got {s}.");
            }
            Console.WriteLine(Run(w, h, r.GetValue(seed), s).Format());
            return 0;
        });
        return command;
    }

    /// <summary>Opens the window, measures, closes it.</summary>
    public static FrameReport Run(int width, int height, int seed, double seconds)
    {
        WindowHost.OpenWindow(new WindowOptions(width, height, GameScenes.Game, seed), resizable: false);
        try
        {
            // A target of 0 turns off raylib's frame limiter, which would otherwise add waiting
            // time to EndDrawing.
            Raylib.SetTargetFPS(0);
            var empty = new List<double>(EmptyFrames);
            for (int i = 0; i < WarmupFrames + EmptyFrames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(90, 140, 220, 255));
                Raylib.EndDrawing();
                Finish();
                if (i >= WarmupFrames)
                {
                    empty.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
            }

            // The renderer and the pilot are declared inside the try, so both are disposed, pilot
            // first, before the finally block closes the window.
            using var renderer = new RaylibRenderer();
            renderer.Hook();
            // The fixed clock and the seeded generator are in place before the scene loads, so
            // loading already runs on them.
            Runtime.Reset(new FixedStepClock(1.0 / 60.0));
            Random.InitState(seed);
            using var pilot = new UserAutopilot(seed);
            WindowHost.LoadScene(GameScenes.Game);
            // Ten seconds give 600 measured frames, and the loop then stops at frame 660 with the
            // warm-up. For a whole match the limit is half of long.MaxValue, so adding the warm-up
            // to it cannot overflow.
            long limit = seconds > 0 ? (long)Math.Round(seconds * 60) : long.MaxValue / 2;
            var frames = new List<double>();
            var split = new List<(double Update, double Render, double Present)>();
            var phases = new double[Enum.GetValues<FramePhase>().Length];
            double present = 0;
            long draws = 0, vertices = 0;
            int frame = 0;
            long allocStart = 0;
            int gcStart = 0;
            // A match that leaves the game scene ends the loop before the limit, so later
            // divisions use the number of recorded frames, not the limit.
            while (frame < WarmupFrames + limit && SceneManager.ActiveScene.Name == GameScenes.Game)
            {
                long t0 = Stopwatch.GetTimestamp();
                pilot.BeforeFrame();
                Raylib.BeginDrawing();
                Runtime.Tick();
                // Splits the frame: pilot and tick lie before t1, while buffer swap and GL wait
                // lie after it and count as present.
                long t1 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                Finish();
                // The counters start once the warm-up is over, which keeps its allocations and
                // collections out of the report.
                if (frame == WarmupFrames)
                {
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                    gcStart = GC.CollectionCount(0);
                }
                if (frame >= WarmupFrames)
                {
                    frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    present += Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
                    draws += renderer.DrawCalls;
                    vertices += renderer.VerticesDrawn;
                    var ms = Runtime.PhaseMilliseconds;
                    // FramePhase values serve as array indexes here, so they must run from 0
                    // without gaps.
                    for (int p = 0; p < phases.Length; p++)
                    {
                        phases[p] += ms[p];
                    }
                    double render = ms[(int)FramePhase.Render];
                    // Update is what remains of the phase sum without render: phases adding up to
                    // 5 ms with 2 ms of render give 3 ms. One entry is added per recorded frame,
                    // keeping split and frames aligned by index.
                    split.Add((ms.Sum() - render, render, Stopwatch.GetElapsedTime(t1).TotalMilliseconds));
                }
                frame++;
            }
            // Counts only what this thread allocated, whereas the collection count covers the
            // whole process.
            double allocPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - allocStart) / Math.Max(1, frames.Count);
            int collections = GC.CollectionCount(0) - gcStart;
            Runtime.Reset();
            // At least 1, so a run that recorded no frame yields zero means instead of dividing by
            // zero.
            int n = Math.Max(1, frames.Count);
            for (int p = 0; p < phases.Length; p++)
            {
                phases[p] /= n;
            }
            double cut = FrameReport.Percentile(frames, 99);
            // Picks frames at or above the 99th percentile and looks up their split by index. Of
            // 200 distinct times the cut is the 198th smallest, so three frames qualify.
            var slow = frames.Select((f, i) => (f, i)).Where(x => x.f >= cut).Select(x => split[x.i]).ToList();
            var slowSplit = slow.Count == 0 ? default : (slow.Average(x => x.Update), slow.Average(x => x.Render), slow.Average(x => x.Present));
            return new FrameReport(width, height, empty, frames, phases, present / n, (double)draws / n, (double)vertices / n, slowSplit, allocPerFrame, collections);
        }
        finally
        {
            WindowHost.CloseWindow();
        }
    }

    private static void Finish()
    {
        // Where libGL.so.1 cannot be loaded the wait is skipped, and frames are timed without it.
        try
        {
            GlFinish();
        }
        catch (DllNotFoundException)
        {
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();
}

/// <summary>Frame times of one bench-frame run, in milliseconds.</summary>
internal sealed record FrameReport(int Width, int Height, List<double> Empty, List<double> Match, double[] PhaseMeans, double PresentMean, double DrawsMean, double VerticesMean, (double Update, double Render, double Present) Slowest, double BytesPerFrame, int Collections)
{
    /// <summary>
    /// Nearest-rank percentile, which returns a measured value and never interpolates: for four
    /// values and p = 50 the rank is 2, so the second smallest is returned. The input list keeps
    /// its order because a sorted copy is used.
    /// </summary>
    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }
        var sorted = values.Order().ToList();
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Count) - 1;
        // The clamp covers p = 0, where the index would be -1.
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }

    public string Format()
    {
        double em = Percentile(Empty, 50), e99 = Percentile(Empty, 99);
        // With no match frames both are NaN, which carries through to the ratios and prints as
        // such.
        double mm = Percentile(Match, 50), m99 = Percentile(Match, 99);
        var lines = new List<string>
        {
            $"bench-frame at {Width}x{Height}: {Match.Count} match frames, {Empty.Count} empty frames",
            $"empty frame (clear + present): median {em:F2} ms, p99 {e99:F2} ms",
            $"match frame:                   median {mm:F2} ms, p99 {m99:F2} ms, max {(Match.Count > 0 ? Match.Max() : double.NaN):F2} ms",
            $"ratio match/empty:             median {mm / em:F2}x, p99 {m99 / e99:F2}x",
            "where a match frame goes (mean ms):",
        };
        var names = Enum.GetNames<FramePhase>();
        for (int p = 0; p < PhaseMeans.Length; p++)
        {
            // Smaller means would print as 0.00, so their rows are left out.
            if (PhaseMeans[p] >= 0.005)
            {
                lines.Add($"  {names[p],-16} {PhaseMeans[p]:F2}{(p == (int)FramePhase.Render ? "  (draw calls recorded and issued)" : "")}");
            }
        }
        lines.Add($"  {"present",-16} {PresentMean:F2}  (end of drawing, buffer swap, GL finish)");
        lines.Add($"slowest 1% of match frames (mean ms): update phases {Slowest.Update:F2}, render {Slowest.Render:F2}, present {Slowest.Present:F2}");
        lines.Add($"meshes drawn a frame: {DrawsMean:F0}, vertices {VerticesMean:F0}; allocated {BytesPerFrame / 1024:F1} KB a frame, {Collections} gen-0 collections");
        return string.Join(Environment.NewLine, lines);
    }
}
