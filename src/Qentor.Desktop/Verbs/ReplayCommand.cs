/*
 * Builds the replay verb and picks one of three ways to play a recording. The action reads the
 * file first, then tries headless play, then an offline render, and falls back to the window, so
 * the first mode whose options are present wins. Each branch returns the process exit code. The
 * headless branch is played and judged here, by comparing the outcome with what was recorded,
 * while the render and the window hand over to their own classes.
 */
using System.CommandLine;
using Qentor.Engine;
using Qentor.Game.Runs;

namespace Qentor.Desktop.Verbs;

/// <summary>
/// <c>qentor replay FILE</c>: plays a recorded match again. In the window by default (pause, step,
/// speeds, a free camera); <c>--headless</c> plays it with no window at the sim's speed and says
/// whether every state hash matched; <c>--render DIR</c> draws every frame offline to PNG files.
/// </summary>
internal static class ReplayCommand
{
    public const string Name = "replay";

    public static Command Build()
    {
        var file = new Argument<string>("file") { Description = "The replay file (.qreplay)." };
        var headless = new Option<bool>("--headless") { Description = "Play with no window and report the result and whether every state hash matched." };
        var render = new Option<string?>("--render") { Description = "Folder to render every frame into as numbered PNG files." };
        var output = new Option<string?>("--out") { Description = "Render into this video file with ffmpeg (it must be on the PATH) instead of PNG files: .mp4 (H.264 and AAC), .webm (VP9 and Opus) or .gif (looping, no sound)." };
        var audio = new Option<string?>("--audio") { Description = "Write the stretch's sound, mixed as the match was heard, into this WAV file (stereo, 48 kHz)." };
        var noHud = new Option<bool>("--no-hud") { Description = "Leave the match's interface out of the pictures (clean shots)." };
        var size = new Option<string>("--size") { Description = "Window size, or the size of the rendered frames, as WIDTHxHEIGHT.", DefaultValueFactory = _ => "1280x720" };
        var fps = new Option<double>("--fps") { Description = "Frames a second of the render.", DefaultValueFactory = _ => 60.0 };
        var from = new Option<double>("--from") { Description = "Recorded second to start the render at.", DefaultValueFactory = _ => 0.0 };
        var to = new Option<double?>("--to") { Description = "Recorded second to end the render at (default: the end)." };
        var quality = Program.QualityOption("Graphics quality to watch or render at (Low, Medium, High); the player's setting when left out.");
        var camera = new Option<string?>("--camera") { Description = "Film from a stored camera preset (its alias or its number from 1)." };
        var command = new Command(Name, "Play a recorded match again: in the window, headless, or rendered to frames.") { file, headless, render, output, audio, noHud, size, fps, from, to, camera, quality };
        command.SetAction(r =>
        {
            string path = r.GetValue(file)!;
            var recording = ReplayFiles.Read(path);
            // The notice goes to standard error, so the headless report on standard output stays
            // free of it, and playback goes on with the recording as read.
            if (recording.CutNotice is { } cut)
            {
                Console.Error.WriteLine("qentor replay: " + cut);
            }
            // Tested before the size and quality are parsed, so with --headless those values are
            // not looked at and any render options have no effect.
            if (r.GetValue(headless))
            {
                return Headless(recording, Console.Out);
            }
            var (w, h) = Program.ParseSize(r.GetValue(size)!);
            // Null means no quality was asked for, and is passed on as such to the render or the
            // window.
            GraphicsQuality? chosen = r.GetValue(quality) is { } q ? Program.ParseQuality(q) : null;
            // Any one of the three outputs is enough to render: --audio alone, for example, comes
            // here and opens no replay window.
            if (r.GetValue(render) is not null || r.GetValue(output) is not null || r.GetValue(audio) is not null)
            {
                // The folder falls back to the current one, so FolderNamed carries whether the
                // user really gave --render; "." alone could not tell the two apart.
                var options = new ReplayRenderOptions(r.GetValue(render) ?? ".", r.GetValue(output), w, h, r.GetValue(fps), r.GetValue(from), r.GetValue(to), r.GetValue(camera), chosen, FolderNamed: r.GetValue(render) is not null, Audio: r.GetValue(audio), Hud: !r.GetValue(noHud));
                return ReplayRender.Run(recording, options.Checked(recording), Console.Error);
            }
            return ReplayWindow.Play(recording, w, h, chosen);
        });
        return command;
    }

    /// <summary>Plays the recording headless; 0 when it stayed the recorded match, 1 when it drifted or ended otherwise.</summary>
    public static int Headless(ReplayRecording recording, TextWriter output)
    {
        // Started after the file has been read, so the time printed covers the playing only.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var outcome = ReplayMatch.PlayHeadless(recording);
        output.WriteLine($"replay {recording.Path}: {outcome.Frames} frames, {outcome.SecondsChecked} seconds checked in {watch.Elapsed.TotalSeconds:0.00} s");
        output.WriteLine("result: " + outcome.Summary);
        // Only null means no drift; a drift at second 0 still matches this pattern and is
        // reported.
        if (outcome.DriftSecond is { } second)
        {
            output.WriteLine($"drift: the match state differs from the recording at second {second}: from there on this is not the recorded match.");
        }
        else
        {
            output.WriteLine($"every state hash matched ({outcome.SecondsChecked} of {recording.Seconds.Count}).");
        }
        // Checked apart from the drift, so one run can report both.
        if (!outcome.SameResult)
        {
            output.WriteLine("the recorded result was: " + outcome.RecordedSummary);
        }
        // Both conditions must hold: matching hashes with a different result still give 1, which
        // lets a script rely on the exit code alone.
        return outcome.DriftSecond is null && outcome.SameResult ? 0 : 1;
    }
}
