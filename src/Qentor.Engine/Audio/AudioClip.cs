namespace Qentor.Engine;

/// <summary>A sound asset: a name the audio back end resolves to its samples, and its length.</summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, float length)
    {
        if (!(length > 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Audio clip '{name}' needs a positive finite length.");
        }
        Name = name;
        Length = length;
    }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length { get; }

    internal override void DestroyNow() => MarkDestroyed();
}
