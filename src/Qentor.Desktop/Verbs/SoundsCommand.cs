/*
 * Defines the sounds command, which exports the sound bank as WAV files, prints a loudness table,
 * or does both in one run. The action built here calls Write first and Report second, so a failed
 * export throws before the table is printed. Both walk SoundBank.All in its own order, but
 * independently: Write fetches samples by clip name and encodes them, while Report measures the
 * definitions and needs no files on disk.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Qentor.Desktop.Output;
using Qentor.Engine.Synthesis;
using Qentor.Game.Sound;

namespace Qentor.Desktop.Verbs;

/// <summary><c>qentor sounds --out DIR</c>: every clip of the game written as a 16-bit WAV file, to listen to or to check; <c>--report</c> prints how loud each is.</summary>
internal static class SoundsCommand
{
    public static Command Build()
    {
        var output = new Option<string?>("--out") { Description = "Folder to write the WAV files into (made if missing)." };
        var report = new Option<bool>("--report") { Description = "Print each clip's peak, true peak, loudness and kind." };
        var command = new Command("sounds", "Write every sound of the game as a WAV file, or report how loud each is.") { output, report };
        command.SetAction(r =>
        {
            string? folder = r.GetValue(output);
            // An empty run is refused: without a folder or the report flag there would be nothing
            // to do.
            if (folder is null && !r.GetValue(report))
            {
                throw new ArgumentException("sounds needs --out DIR (write the clips), --report (print their levels), or both.");
            }
            if (folder is not null)
            {
                int n = Write(folder, out double ms);
                Console.WriteLine($"{n} sounds written to {Path.GetFullPath(folder)} in {ms:F0} ms");
            }
            if (r.GetValue(report))
            {
                Report(Console.Out);
            }
            return 0;
        });
        return command;
    }

    /// <summary>One line a clip: sample peak (dBFS), true peak (dBTP), the loudest 400 ms and the gated whole (LUFS), its kind and the kind's target.</summary>
    public static void Report(TextWriter output)
    {
        var levels = new LoudnessReport[SoundBank.All.Count];
        // Clips are measured in parallel, yet each iteration fills only its own slot, so the rows
        // below keep the bank's order whichever finishes first.
        Parallel.For(0, levels.Length, i => levels[i] = SoundBank.Measure(SoundBank.All[i]));
        // The floor of 4 is the length of the "clip" heading; a longest name of 12 characters
        // makes the column 12 wide.
        int width = Math.Max(4, SoundBank.All.Max(d => d.Name.Length));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"clip".PadRight(width)}  {"peak",7}  {"true pk",7}  {"moment.",7}  {"integr.",7}  {"kind",-11}  target"));
        for (int i = 0; i < levels.Length; i++)
        {
            var d = SoundBank.All[i];
            var l = levels[i];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{d.Name.PadRight(width)}  {l.Peak,7:0.0}  {l.TruePeak,7:0.0}  {l.Momentary,7:0.0}  {Integrated(l.Integrated),7}  {d.Kind,-11}  {SoundLevels.Target(d.Kind):0.0}"));
        }
        output.WriteLine("peak dBFS, true peak dBTP (4x oversampled), momentary = loudest 400 ms in LUFS, integrated = gated whole in LUFS (BS.1770); clips are levelled to their kind's target by the momentary figure");
    }

    /// <summary>
    /// At or below -70 LUFS, the absolute gate of BS.1770, a dash replaces the figure: -70 gives
    /// "-", -23.04 gives "-23.0".
    /// </summary>
    private static string Integrated(double lufs) => lufs <= -70 ? "-" : lufs.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>Writes one file per clip, named after the clip; returns how many were written.</summary>
    public static int Write(string folder, out double milliseconds)
    {
        if (File.Exists(folder))
        {
            throw new CommandFileException($"--out must be a folder, but '{folder}' is a file.");
        }
        CommandFileException.Guard("--out", folder, () => Directory.CreateDirectory(folder));
        // Started after the folder exists, so the time covers fetching, encoding and writing the
        // clips.
        var watch = Stopwatch.StartNew();
        foreach (var def in SoundBank.All)
        {
            var samples = SoundBank.Get(def.Name).Samples!;
            string file = Path.Combine(folder, def.Name + ".wav");
            byte[] wave = WaveFile.Encode(samples, def.Rate, def.Channels);
            // WriteAllBytes replaces a file of the same name, and clips written before a failure
            // stay on disk.
            CommandFileException.Guard("--out", file, () => File.WriteAllBytes(file, wave));
        }
        milliseconds = watch.Elapsed.TotalMilliseconds;
        return SoundBank.All.Count;
    }
}
