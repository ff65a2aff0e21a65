using Qentor.Engine;
using Qentor.Ui;

namespace Qentor.Desktop.Tests;

/// <summary>
/// Marks the how-to-play card as read while it lives, so a window test's first match starts playing
/// instead of paused under the card; the preference goes back as it was afterwards.
/// </summary>
internal sealed class HowToPlayRead : IDisposable
{
    private readonly int before = PlayerPrefs.GetInt(HowToPlayHint.PreferenceKey, 0);

    public HowToPlayRead() => PlayerPrefs.SetInt(HowToPlayHint.PreferenceKey, 1);

    public void Dispose() => PlayerPrefs.SetInt(HowToPlayHint.PreferenceKey, before);
}
