using System.CommandLine;
using System.Diagnostics;
using Qentor.Engine.Synthesis;
using Qentor.Game.Sound;

namespace Qentor.Desktop;

/// <summary><c>qentor sounds --out DIR</c>: every clip of the game written as a mono 16-bit WAV file, to listen to or to check.</summary>
internal static class SoundsCommand
{
    public static Command Build()
    {
        var output = new Option<string>("--out") { Description = "Folder to write the WAV files into (made if missing).", Required = true };
        var command = new Command("sounds", "Write every sound of the game as a WAV file.") { output };
        command.SetAction(r =>
        {
            int n = Write(r.GetValue(output)!, out double ms);
            Console.WriteLine($"{n} sounds written to {Path.GetFullPath(r.GetValue(output)!)} in {ms:F0} ms");
            return 0;
        });
        return command;
    }

    /// <summary>Writes one file per clip, named after the clip; returns how many were written.</summary>
    public static int Write(string folder, out double milliseconds)
    {
        if (File.Exists(folder))
        {
            throw new ArgumentException($"--out must be a folder, but '{folder}' is a file.");
        }
        CommandFileException.Guard("--out", folder, () => Directory.CreateDirectory(folder));
        var watch = Stopwatch.StartNew();
        foreach (var def in SoundBank.All)
        {
            var samples = SoundBank.Get(def.Name).Samples!;
            string file = Path.Combine(folder, def.Name + ".wav");
            byte[] wave = WaveFile.Encode(samples, SoundBank.SampleRate);
            CommandFileException.Guard("--out", file, () => File.WriteAllBytes(file, wave));
        }
        milliseconds = watch.Elapsed.TotalMilliseconds;
        return SoundBank.All.Count;
    }
}
