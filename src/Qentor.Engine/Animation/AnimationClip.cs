namespace Qentor.Engine;

/// <summary>Which part of a transform's local pose an <see cref="AnimationClip"/> track moves.</summary>
public enum AnimatedProperty
{
    /// <summary>An offset added to the rest local position.</summary>
    Position,
    /// <summary>Euler angles in degrees applied after the rest local rotation.</summary>
    Rotation,
    /// <summary>An offset added to the rest local scale.</summary>
    Scale,
}

/// <summary>Samples a track at a normalised time (0 at the start of the state, 1 at its end).</summary>
public delegate Vector3 TrackSampler(float normalizedTime);

/// <summary>
/// A motion for an <see cref="AnimatorState"/>: tracks that pose transforms below the animator by
/// path ("" is the animator's own transform, "Arms/Gun" a descendant) as offsets from their rest pose,
/// sampled at the state's normalised time. A track is either three curves over [0, 1] or a delegate,
/// so recoil kicks, reload dips and camera falls are written in a few lines. Transforms a clip does
/// not move return to their rest pose while its state plays.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<Track> tracks = new();

    public AnimationClip(string name) => Name = name;

    public string Name { get; }

    internal IReadOnlyList<Track> Tracks => tracks;

    internal sealed class Track(string path, AnimatedProperty property, TrackSampler sampler)
    {
        public string Path { get; } = path;
        public AnimatedProperty Property { get; } = property;
        public TrackSampler Sampler { get; } = sampler;
    }

    /// <summary>Adds a track computed by <paramref name="sampler"/>; returns this clip for chaining.</summary>
    public AnimationClip AddTrack(string path, AnimatedProperty property, TrackSampler sampler)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(sampler);
        foreach (var t in tracks)
        {
            if (t.Path == path && t.Property == property)
            {
                throw new ArgumentException($"Clip '{Name}' already has a {property} track for '{path}'.", nameof(path));
            }
        }
        tracks.Add(new Track(path, property, sampler));
        return this;
    }

    /// <summary>Adds a track from three curves over normalised time; a null curve holds its axis at 0.</summary>
    public AnimationClip AddCurves(string path, AnimatedProperty property, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z)
        => AddTrack(path, property, t => new Vector3(x?.Evaluate(t) ?? 0f, y?.Evaluate(t) ?? 0f, z?.Evaluate(t) ?? 0f));
}
