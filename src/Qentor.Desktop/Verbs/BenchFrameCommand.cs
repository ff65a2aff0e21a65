using System.CommandLine;
using System.Diagnostics;
using Qentor.Desktop.Rendering;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Runs;
using Raylib_cs;
using Random = Qentor.Engine.Random;

namespace Qentor.Desktop.Verbs;

/// <summary>
/// <c>qentor bench-frame</c>: frame times of a match drawn in the window at each graphics quality
/// (or the one asked for), beside the frame of an empty window (clear and present only) measured
/// in the same run, where the frame goes, and what each render pass costs.
/// </summary>
/// <remarks>
/// Frames run unpaced on a fixed 1/60 s game step, the user played by the autopilot, the same
/// seed for every quality. Each frame ends with glFinish, so the time of a frame includes the GL
/// work it queued rather than letting it spill into the next one. The pass costs come from a
/// further stretch of frames in which every pass waits for the GL work before and after it;
/// those waits slow the frame, so they are reported apart from the frame times.
/// </remarks>
internal static class BenchFrameCommand
{
    private const int EmptyFrames = 600;
    private const int WarmupFrames = 60;
    private const int ProfileFrames = 180;

    /// <summary>Frames of the undrawn match played before any is measured: a minute of game.</summary>
    private const int WarmUpMatchFrames = 3600;

    private const int WarmUpDrawEvery = 15;

    /// <summary>Frames whose phases are kept for the breakdown of the slowest ones (ten minutes of game).</summary>
    private const int MaxKeptFrames = 36000;

    /// <summary>Frames of the fresh match played before the pass costs are taken: the fighting (and the outlines) have begun by then.</summary>
    private const int ProfileLeadFrames = 480;

    public static Command Build()
    {
        var size = new Option<string>("--size") { Description = "Window size as WIDTHxHEIGHT.", DefaultValueFactory = _ => "1280x720" };
        var seed = new Option<int>("--seed") { Description = "Seed of the random generator.", DefaultValueFactory = _ => 1 };
        var seconds = new Option<double>("--seconds") { Description = "Game seconds to measure at each quality; 0 for the whole match.", DefaultValueFactory = _ => 30.0 };
        var quality = Program.QualityOption("Quality to measure; every level when left out.");
        var command = new Command("bench-frame", "Measure frame times of a match in the window at each graphics quality against an empty frame.") { size, seed, seconds, quality };
        command.SetAction(r =>
        {
            var (w, h) = Program.ParseSize(r.GetValue(size)!);
            double s = r.GetValue(seconds);
            if (!(s >= 0 && s <= Program.MaxShotSeconds))
            {
                throw new ArgumentException($"--seconds must be from 0 to {Program.MaxShotSeconds} (a day of game time), got {s}.");
            }
            var levels = r.GetValue(quality) is { } q ? [Program.ParseQuality(q)] : Enum.GetValues<GraphicsQuality>();
            foreach (var report in Run(w, h, r.GetValue(seed), s, levels))
            {
                Console.WriteLine(report.Format());
                Console.WriteLine();
            }
            return 0;
        });
        return command;
    }

    /// <summary>Opens the window, measures the empty frame and then a match at each quality, closes it.</summary>
    public static List<FrameReport> Run(int width, int height, int seed, double seconds, IReadOnlyList<GraphicsQuality> qualities)
    {
        WindowHost.OpenWindow(new WindowOptions(width, height, GameScenes.Game, seed), resizable: false);
        // The figures split each frame by phase.
        Runtime.TimePhases = true;
        try
        {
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
            var reports = new List<FrameReport>();
            foreach (var quality in qualities)
            {
                reports.Add(Match(width, height, seed, seconds, quality, empty));
            }
            return reports;
        }
        finally
        {
            Runtime.TimePhases = false;
            WindowHost.CloseWindow();
        }
    }

    // The match's code, and the GL's programs for what it draws, are compiled as they are first
    // used (a first shot, a first outline), which costs milliseconds in a frame once per run and
    // never again (a published build comes precompiled): the same match is played once first,
    // drawing one frame in WarmUpDrawEvery, so the measured frames are the steady ones.
    private static void WarmUp(RaylibRenderer renderer, int seed)
    {
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        Random.InitState(seed);
        using (var pilot = new UserAutopilot(seed))
        {
            WindowHost.LoadScene(GameScenes.Game);
            for (int i = 0; i < WarmUpMatchFrames && SceneManager.ActiveScene.Name == GameScenes.Game; i++)
            {
                bool draw = i % WarmUpDrawEvery == 0;
                renderer.Enabled = draw;
                pilot.BeforeFrame();
                if (draw)
                {
                    Raylib.BeginDrawing();
                }
                Runtime.Tick();
                if (draw)
                {
                    Raylib.EndDrawing();
                }
            }
        }
        renderer.Enabled = true;
    }

    private static FrameReport Match(int width, int height, int seed, double seconds, GraphicsQuality quality, List<double> empty)
    {
        {
            using var renderer = new RaylibRenderer(quality);
            renderer.Hook();
            WarmUp(renderer, seed);
            Runtime.Reset(new FixedStepClock(1.0 / 60.0));
            Random.InitState(seed);
            using var pilot = new UserAutopilot(seed);
            WindowHost.LoadScene(GameScenes.Game);
            long limit = seconds > 0 ? (long)Math.Round(seconds * 60) : long.MaxValue / 2;
            var phases = new double[Enum.GetValues<FramePhase>().Length];
            // Each measured frame's phases, kept so the slowest frames can say where they went (made before the loop: the bench counts the frame's allocations).
            int kept = (int)Math.Min(limit, MaxKeptFrames);
            // Sized before the loop too: growing them would count as the frames' allocations.
            var frames = new List<double>(kept);
            var split = new List<(double Update, double Render, double Present)>(kept);
            var framePhases = new double[kept * phases.Length];
            double present = 0;
            long draws = 0, vertices = 0;
            int frame = 0;
            long allocStart = 0;
            var jitStart = TimeSpan.Zero;
            int gcStart = 0;
            while (frame < WarmupFrames + limit && SceneManager.ActiveScene.Name == GameScenes.Game)
            {
                long t0 = Stopwatch.GetTimestamp();
                pilot.BeforeFrame();
                Raylib.BeginDrawing();
                Runtime.Tick();
                long t1 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                Finish();
                if (frame == WarmupFrames)
                {
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                    jitStart = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                    gcStart = GC.CollectionCount(0);
                }
                if (frame >= WarmupFrames)
                {
                    frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    present += Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
                    draws += renderer.DrawCalls;
                    vertices += renderer.VerticesDrawn;
                    var ms = Runtime.PhaseMilliseconds;
                    int k = frames.Count - 1;
                    for (int p = 0; p < phases.Length; p++)
                    {
                        phases[p] += ms[p];
                        if (k < kept)
                        {
                            framePhases[k * phases.Length + p] = ms[p];
                        }
                    }
                    double render = ms[(int)FramePhase.Render];
                    split.Add((ms.Sum() - render, render, Stopwatch.GetElapsedTime(t1).TotalMilliseconds));
                }
                frame++;
            }
            double jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitStart).TotalMilliseconds;
            double allocPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - allocStart) / Math.Max(1, frames.Count);
            int collections = GC.CollectionCount(0) - gcStart;
            var passCosts = ProfilePasses(renderer, seed);
            Runtime.Reset();
            int n = Math.Max(1, frames.Count);
            for (int p = 0; p < phases.Length; p++)
            {
                phases[p] /= n;
            }
            double cut = FrameReport.Percentile(frames, 99);
            var slow = frames.Select((f, i) => (f, i)).Where(x => x.f >= cut).Select(x => split[x.i]).ToList();
            var slowSplit = slow.Count == 0 ? default : (slow.Average(x => x.Update), slow.Average(x => x.Render), slow.Average(x => x.Present));
            var slowFrames = frames.Select((f, i) => (f, i)).Where(x => x.f >= cut && x.i < kept).Select(x => x.i).ToList();
            var slowPhases = new double[phases.Length];
            foreach (int i in slowFrames)
            {
                for (int p = 0; p < phases.Length; p++)
                {
                    slowPhases[p] += framePhases[i * phases.Length + p] / slowFrames.Count;
                }
            }
            return new FrameReport(width, height, quality, renderer.RenderScale, empty, frames, phases, present / n, (double)draws / n, (double)vertices / n, slowSplit, allocPerFrame, collections, passCosts)
            {
                SlowPhases = slowPhases,
                JitMilliseconds = jitMs,
            };
        }
    }

    // Mean milliseconds of each pass over three seconds of a fresh match with the same seed, eight
    // seconds in (the measured one may have ended), each pass waiting for the GL.
    private static List<(string Pass, double Milliseconds, double Draws)> ProfilePasses(RaylibRenderer renderer, int seed)
    {
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        Random.InitState(seed);
        using var pilot = new UserAutopilot(seed);
        WindowHost.LoadScene(GameScenes.Game);
        for (int i = 0; i < ProfileLeadFrames && SceneManager.ActiveScene.Name == GameScenes.Game; i++)
        {
            pilot.BeforeFrame();
            Raylib.BeginDrawing();
            Runtime.Tick();
            Raylib.EndDrawing();
        }
        var passes = renderer.Passes.ToList();
        var sums = new double[passes.Count];
        var draws = new long[passes.Count];
        foreach (var p in passes)
        {
            p.TakeMilliseconds();
            p.TakeDraws();
        }
        RenderPass.FinishEachPass = true;
        int frames = 0;
        try
        {
            for (; frames < ProfileFrames && SceneManager.ActiveScene.Name == GameScenes.Game; frames++)
            {
                pilot.BeforeFrame();
                Raylib.BeginDrawing();
                Runtime.Tick();
                Raylib.EndDrawing();
                Finish();
                for (int i = 0; i < passes.Count; i++)
                {
                    sums[i] += passes[i].TakeMilliseconds();
                    draws[i] += passes[i].TakeDraws();
                }
            }
        }
        finally
        {
            RenderPass.FinishEachPass = false;
        }
        return passes.Select((p, i) => (p.Name, sums[i] / Math.Max(1, frames), (double)draws[i] / Math.Max(1, frames))).ToList();
    }

    private static void Finish()
    {
        try
        {
            Gl.Finish();
        }
        catch (DllNotFoundException)
        {
        }
    }
}

/// <summary>Frame times of one bench-frame run, in milliseconds.</summary>
internal sealed record FrameReport(int Width, int Height, GraphicsQuality Quality, float RenderScale, List<double> Empty, List<double> Match, double[] PhaseMeans, double PresentMean, double DrawsMean, double VerticesMean, (double Update, double Render, double Present) Slowest, double BytesPerFrame, int Collections, List<(string Pass, double Milliseconds, double Draws)> PassCosts)
{
    /// <summary>Mean milliseconds of each frame phase over the slowest 1% of match frames.</summary>
    public double[] SlowPhases { get; init; } = [];

    /// <summary>Milliseconds the measured frames spent compiling code on first use.</summary>
    public double JitMilliseconds { get; init; }

    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }
        var sorted = values.Order().ToList();
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }

    public string Format()
    {
        double em = Percentile(Empty, 50), e99 = Percentile(Empty, 99);
        double mm = Percentile(Match, 50), m99 = Percentile(Match, 99);
        var lines = new List<string>
        {
            $"bench-frame at {Width}x{Height}, quality {Quality} (scene at {RenderScale:P0} of the window): {Match.Count} match frames, {Empty.Count} empty frames",
            $"empty frame (clear + present): median {em:F2} ms, p99 {e99:F2} ms",
            $"match frame:                   median {mm:F2} ms, p99 {m99:F2} ms, max {(Match.Count > 0 ? Match.Max() : double.NaN):F2} ms",
            $"ratio match/empty:             median {mm / em:F2}x, p99 {m99 / e99:F2}x",
            "where a match frame goes (mean ms):",
        };
        var names = Enum.GetNames<FramePhase>();
        for (int p = 0; p < PhaseMeans.Length; p++)
        {
            if (PhaseMeans[p] >= 0.005)
            {
                lines.Add($"  {names[p],-16} {PhaseMeans[p]:F2}{(p == (int)FramePhase.Render ? "  (draw calls recorded and issued)" : "")}");
            }
        }
        lines.Add($"  {"present",-16} {PresentMean:F2}  (end of drawing, buffer swap, GL finish)");
        lines.Add($"slowest 1% of match frames (mean ms): update phases {Slowest.Update:F2}, render {Slowest.Render:F2}, present {Slowest.Present:F2}");
        var slowest = SlowPhases.Select((ms, p) => (ms, p)).Where(x => x.p != (int)FramePhase.Render && x.ms >= 0.05).OrderByDescending(x => x.ms).Take(4);
        lines.Add("  of the update phases: " + string.Join(", ", slowest.Select(x => $"{names[x.p]} {x.ms:F2}")));
        lines.Add($"meshes drawn a frame: {DrawsMean:F0}, vertices {VerticesMean:F0}; allocated {BytesPerFrame:F0} bytes a frame, {Collections} gen-0 collections; {JitMilliseconds:F1} ms compiling code");
        lines.Add("render passes (mean ms, each waiting for the GL before and after it, so they add up to more than the frame; meshes drawn a frame):");
        foreach (var (pass, ms, draws) in PassCosts)
        {
            lines.Add($"  {pass,-16} {ms:F2}  {draws,5:F0}");
        }
        return string.Join(Environment.NewLine, lines);
    }
}
