using Qentor.Desktop.Output;
using Qentor.Engine;

namespace Qentor.Desktop.Verbs;

/// <summary>What <c>qentor replay --render</c> draws: where, at what size and rate, which stretch, from which camera.</summary>
/// <param name="FolderNamed">The user named <see cref="Folder"/> (--render), so frames may go there even when a video was asked for.</param>
/// <param name="Audio">A WAV file to write the stretch's sound into (--audio).</param>
/// <param name="Hud">Whether the pictures show the match's interface (as the recording's interface groups say); false for --no-hud, which leaves it running but undrawn.</param>
internal sealed record ReplayRenderOptions(string Folder, string? Video, int Width, int Height, double Fps, double From, double? To, string? Camera, GraphicsQuality? Quality = null, bool FolderNamed = true, string? Audio = null, bool Hud = true)
{
    public const double MaxFps = 240;

    /// <summary>The options checked against the recording; a bad value is an error naming the option.</summary>
    public ReplayRenderOptions Checked(ReplayRecording recording)
    {
        if (!(Fps > 0 && Fps <= MaxFps))
        {
            throw new ArgumentException($"--fps must be above 0 and at most {MaxFps}, got {Fps}.");
        }
        double length = recording.Seconds.Sum(s => s.Frames.Sum(f => Math.Min(f.Step, Time.MaximumDeltaTime)));
        double to = To ?? length;
        if (From >= length)
        {
            throw new ArgumentException($"--from {From}: the replay lasts {length:0.00} s.");
        }
        if (!(From >= 0) || !(to > From))
        {
            throw new ArgumentException($"--from {From} and --to {to} must give a stretch of the replay (from 0 up, --to after --from).");
        }
        if (Video is not null)
        {
            if (!VideoPlan.Extensions.Contains(Path.GetExtension(Video).ToLowerInvariant()))
            {
                throw new ArgumentException($"--out '{Video}': the video's name must end in {string.Join(", ", VideoPlan.Extensions)}.");
            }
            OutputFile.CheckWritable(Video, "--out");
        }
        if (Audio is not null)
        {
            if (!Path.GetExtension(Audio).Equals(".wav", StringComparison.OrdinalIgnoreCase))
            {
                throw new ArgumentException($"--audio '{Audio}': the sound is written as a WAV file; give a name ending in .wav.");
            }
            OutputFile.CheckWritable(Audio, "--audio");
        }
        return this with { To = Math.Min(to, length) };
    }
}
