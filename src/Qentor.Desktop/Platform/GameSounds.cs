using System.Diagnostics;
using Qentor.Engine;
using Qentor.Game.Sound;

namespace Qentor.Desktop.Platform;

/// <summary>Makes every clip of the game at start and hands it to the mixer, so no sound is made or loaded in the middle of play.</summary>
internal static class GameSounds
{
    public static void Preload(AudioMixer mixer)
    {
        if (!mixer.HasDevice)
        {
            return;
        }
        var watch = Stopwatch.StartNew();
        long samples = SoundBank.RenderAll();
        double made = watch.Elapsed.TotalMilliseconds;
        foreach (var def in SoundBank.All)
        {
            mixer.Preload(SoundBank.Get(def.Name));
        }
        Log.Info($"{SoundBank.All.Count} sounds made in {made:F0} ms ({samples / (double)SoundBank.SampleRate:F0} s of audio), loaded in {watch.Elapsed.TotalMilliseconds - made:F0} ms");
    }
}
