namespace Qentor.Engine;

/// <summary>Device vibration; the desktop has none, a phone build would pulse its motor here.</summary>
public interface IHapticsBackend
{
    /// <summary>One short pulse of medium strength.</summary>
    void MediumImpact();
}
