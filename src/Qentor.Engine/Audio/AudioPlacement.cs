namespace Qentor.Engine;

/// <summary>How a sound at a place is heard from the listener: its gain, its stereo pan and how far it is muffled.</summary>
/// <param name="Gain">0 to 1, the fall with distance and the damping of sounds behind.</param>
/// <param name="Pan">-1 full left to +1 full right.</param>
/// <param name="Muffle">0 heard up close to 1 fully distant: the share of the sound's distant, duller variant.</param>
public readonly record struct AudioPlacement(float Gain, float Pan, float Muffle)
{
    /// <summary>A sound that is not placed: full gain, centred, not muffled.</summary>
    public static readonly AudioPlacement Centre = new(1f, 0f, 0f);

    /// <summary>Metres from which a sound starts to turn to its distant variant.</summary>
    public const float MuffleFrom = 12f;

    /// <summary>Metres at which a sound is heard only as its distant variant.</summary>
    public const float MuffleFull = 40f;

    /// <summary>Share of the gain a sound straight behind the listener loses (the head's shadow).</summary>
    public const float RearDamping = 0.3f;

    /// <summary>Share of muffle a sound straight behind gets whatever its distance.</summary>
    public const float RearMuffle = 0.3f;

    // Within this many metres a sound is centred: a sound at the listener's own feet has no side.
    private const float CentreRadius = 1f;

    // The last quarter of the range fades the gain to zero, so a sound does not cut out at the range's edge.
    private const float EdgeShare = 0.25f;

    /// <summary>
    /// Places a sound at <paramref name="source"/> for a listener at <paramref name="listener"/> facing
    /// along <paramref name="rotation"/>: full gain within <paramref name="minDistance"/>, then
    /// minDistance / distance, faded to silence at <paramref name="maxDistance"/>; panned by the
    /// source's side in the listener's horizontal plane, so turning the head turns the sound.
    /// </summary>
    public static AudioPlacement Place(Vector3 listener, Quaternion rotation, Vector3 source, float minDistance, float maxDistance)
    {
        var d = source - listener;
        float distance = d.Length();
        float min = MathF.Max(minDistance, 0.01f);
        float max = MathF.Max(maxDistance, min);
        float gain = distance <= min ? 1f : min / distance;
        float edge = max * EdgeShare;
        if (distance > max - edge)
        {
            gain *= Math.Clamp((max - distance) / edge, 0f, 1f);
        }

        float x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rotation));
        float z = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rotation));
        float flat = MathF.Sqrt(x * x + z * z);
        float pan = 0f, behind = 0f;
        if (flat > 1e-4f)
        {
            pan = x / flat * MathF.Min(1f, flat / CentreRadius);
            behind = MathF.Max(0f, -z / flat) * MathF.Min(1f, flat / CentreRadius);
        }
        gain *= 1f - RearDamping * behind;
        float muffle = Math.Clamp((distance - MuffleFrom) / (MuffleFull - MuffleFrom), 0f, 1f);
        muffle = MathF.Max(muffle, RearMuffle * behind);
        return new AudioPlacement(gain, pan, muffle);
    }

    /// <summary>Blends between not placed (0) and fully placed (1).</summary>
    public AudioPlacement Blend(float spatial)
    {
        float s = Math.Clamp(spatial, 0f, 1f);
        return new AudioPlacement(1f + (Gain - 1f) * s, Pan * s, Muffle * s);
    }
}
