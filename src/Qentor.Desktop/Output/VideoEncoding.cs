using System.Diagnostics;
using System.Globalization;

namespace Qentor.Desktop.Output;

/// <summary>
/// How a rendered clip is encoded, chosen by the output's extension and the encoders this ffmpeg has:
/// an MP4 (or .mov, .m4v, .mkv) is H.264 with AAC, falling back to OpenH264 and then MPEG-4 Visual
/// when libx264 is missing; a .webm is VP9 (else VP8) with Opus (else Vorbis); a .gif loops and has no
/// sound. Pictures are converted and tagged as BT.709 at video range, which is what players assume
/// for high-definition video.
/// </summary>
internal sealed record VideoPlan(string Container, string VideoEncoder, string VideoName, string? AudioEncoder, string? AudioName)
{
    public static readonly string[] Extensions = [".mp4", ".mov", ".m4v", ".mkv", ".webm", ".gif"];

    private static readonly (string Encoder, string Name)[] H264 = [("libx264", "H.264"), ("libopenh264", "H.264"), ("mpeg4", "MPEG-4 Visual")];
    private static readonly (string Encoder, string Name)[] Web = [("libvpx-vp9", "VP9"), ("libvpx", "VP8")];
    private static readonly (string Encoder, string Name)[] WebAudio = [("libopus", "Opus"), ("libvorbis", "Vorbis"), ("opus", "Opus")];

    public bool HasSound => AudioEncoder is not null;

    public bool IsGif => Container == "gif";

    /// <summary>The plan for <paramref name="output"/> with the encoders ffmpeg offers; an extension or a want ffmpeg cannot meet is an error naming --out.</summary>
    public static VideoPlan For(string output, IReadOnlySet<string> encoders)
    {
        string ext = Path.GetExtension(output).ToLowerInvariant();
        (string, string) Pick((string Encoder, string Name)[] choices, string what) =>
            choices.FirstOrDefault(c => encoders.Contains(c.Encoder)) is { Encoder: not null } c
                ? c
                : throw new ArgumentException($"--out '{output}': this ffmpeg has no {what} encoder ({string.Join(", ", choices.Select(x => x.Encoder))}).");
        switch (ext)
        {
            case ".webm":
            {
                var (v, vn) = Pick(Web, "WebM video");
                var (a, an) = Pick(WebAudio, "WebM sound");
                return new VideoPlan("webm", v, vn, a, an);
            }
            case ".gif":
                return new VideoPlan("gif", "gif", "GIF", null, null);
            case ".mp4" or ".mov" or ".m4v" or ".mkv":
            {
                var (v, vn) = Pick(H264, "H.264 or MPEG-4");
                return new VideoPlan(ext == ".mkv" ? "matroska" : ext == ".mov" ? "mov" : "mp4", v, vn, "aac", "AAC");
            }
            default:
                throw new ArgumentException($"--out '{output}': the video's name must end in {string.Join(", ", Extensions)}.");
        }
    }

    /// <summary>The encoders ffmpeg lists (<c>ffmpeg -encoders</c>); empty when it cannot be asked.</summary>
    public static IReadOnlySet<string> Encoders(string ffmpeg)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var start = new ProcessStartInfo(ffmpeg) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-hide_banner");
        start.ArgumentList.Add("-encoders");
        using var process = Process.Start(start);
        if (process is null)
        {
            return names;
        }
        var errors = process.StandardError.ReadToEndAsync();
        foreach (var line in process.StandardOutput.ReadToEnd().Split('\n'))
        {
            // " V....D libx264   libx264 H.264 ...": six flag letters, then the name.
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 2 && parts[0].Length == 6 && parts[0][0] is 'V' or 'A' && parts[0] != "------")
            {
                names.Add(parts[1]);
            }
        }
        process.WaitForExit();
        _ = errors.Result;
        return names;
    }

    /// <summary>
    /// The first pass's arguments after the raw frames' input: the picture encoded, converted (unless
    /// the frames come <paramref name="converted"/> to BT.709 YUV 4:2:0 at video range) and tagged.
    /// </summary>
    public IEnumerable<string> PictureArguments(int width, int height, double fps, bool converted = false)
    {
        if (IsGif)
        {
            // One palette made from the whole clip, and a GIF that loops for ever.
            return ["-vf", "split[a][b];[a]palettegen=stats_mode=full[p];[b][p]paletteuse=dither=sierra2_4a", "-loop", "0", "-f", "gif"];
        }
        var args = new List<string>();
        if (!converted)
        {
            args.AddRange(["-vf", "scale=out_color_matrix=bt709:out_range=tv,format=yuv420p"]);
        }
        args.AddRange(["-c:v", VideoEncoder]);
        long bits = (long)(width * (long)height * fps * 0.2);
        args.AddRange(VideoEncoder switch
        {
            "libx264" => ["-preset", "medium", "-crf", "18"],
            "libopenh264" => ["-b:v", bits.ToString(CultureInfo.InvariantCulture)],
            "mpeg4" => ["-q:v", "2"],
            "libvpx-vp9" => ["-crf", "30", "-b:v", "0", "-row-mt", "1", "-deadline", "good", "-cpu-used", "4"],
            _ => ["-crf", "8", "-b:v", bits.ToString(CultureInfo.InvariantCulture)],
        });
        args.AddRange(["-colorspace", "bt709", "-color_primaries", "bt709", "-color_trc", "bt709", "-color_range", "tv"]);
        // The pictures wait in a Matroska file for their sound; it holds every codec chosen here.
        args.AddRange(["-f", "matroska"]);
        return args;
    }

    /// <summary>The second pass: the pictures copied as they are, the sound encoded beside them, the index up front for web players.</summary>
    public IReadOnlyList<string> MuxArguments(string pictures, string sound, string output)
    {
        var args = new List<string> { "-hide_banner", "-loglevel", "error", "-y", "-i", pictures, "-i", sound, "-map", "0:v:0", "-map", "1:a:0", "-c:v", "copy", "-c:a", AudioEncoder! };
        args.AddRange(AudioEncoder switch
        {
            "aac" => ["-b:a", "192k"],
            "libvorbis" => ["-q:a", "6"],
            "opus" => ["-strict", "-2", "-b:a", "160k"],
            _ => ["-b:a", "160k"],
        });
        args.AddRange(["-ac", "2", "-ar", "48000"]);
        if (Container is "mp4" or "mov")
        {
            args.AddRange(["-movflags", "+faststart"]);
        }
        args.AddRange(["-f", Container, output]);
        return args;
    }

    /// <summary>What the clip holds, in words: "H.264 (libx264), AAC stereo 48 kHz".</summary>
    public string Describe() => HasSound
        ? $"{VideoName} ({VideoEncoder}), {AudioName} stereo 48 kHz ({AudioEncoder})"
        : $"{VideoName}, looping, no sound";

    /// <summary>Runs ffmpeg to its end; a failure is an error naming --out and what ffmpeg said.</summary>
    public static void Run(string ffmpeg, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(ffmpeg) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start) ?? throw new CommandFileException("--out: ffmpeg did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        _ = output.Result;
        if (process.ExitCode != 0)
        {
            throw new CommandFileException($"--out: ffmpeg failed (exit code {process.ExitCode}): {errors.Trim()}");
        }
    }
}
