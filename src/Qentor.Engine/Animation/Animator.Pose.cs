/*
 * Turns the clips of the playing states into local transforms. BindClips runs while a controller
 * is being bound and builds two linked tables: one binding per distinct transform, and for each
 * clip a map from track index to binding index. Once the layers have stepped, ApplyPose reads
 * their states, times and weights, has Sample add weighted offsets to scratch sums in the
 * bindings, merges the layers and writes rest plus offset to the transforms. RestorePose writes
 * the bare rest values; it has to run before a new bind, or a moved pose would be recorded as
 * rest.
 */
namespace Qentor.Engine;

// Posing: every transform a clip of the controller moves is a binding with its rest pose, taken when
// the controller is bound. Each frame a binding starts from rest, and the playing states add their
// offsets, so a transform that the current state does not move goes back to rest.
public sealed partial class Animator
{
    private const int PositionBit = 1, RotationBit = 2, ScaleBit = 4;

    private Binding[] bindings = Array.Empty<Binding>();
    private readonly Dictionary<AnimationClip, int[]> clipBindings = new();

    private struct Binding
    {
        public Transform Transform;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public Vector3 RestScale;
        /// <summary>
        /// Bits of the properties that at least one bound track moves. Only these are written back,
        /// so a transform whose clips only rotate it keeps whatever position and scale game code
        /// gives it.
        /// </summary>
        public int Animated;
        public Vector3 Position, Rotation, Scale;
        /// <summary>
        /// Sums for the layer being evaluated, cleared before each layer; the three fields above
        /// hold the result merged over the layers so far.
        /// </summary>
        public Vector3 LayerPosition, LayerRotation, LayerScale;
        public int LayerTouched;
    }

    private void BindClips(AnimatorController c)
    {
        ClearBindings();
        var list = new List<Binding>();
        foreach (var clip in c.AnimationClips)
        {
            var map = new int[clip.Tracks.Count];
            for (int k = 0; k < map.Length; k++)
            {
                var track = clip.Tracks[k];
                var target = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
                if (target is null)
                {
                    Log.Warning($"Animator '{Name}': clip '{clip.Name}' moves '{track.Path}', which is not below this object.");
                    // The -1 keeps the map aligned with the clip's track list, so Sample skips
                    // this track and later ones keep their index.
                    map[k] = -1;
                    continue;
                }
                // Tracks that name the same transform share one binding, so their offsets meet in
                // the same sums.
                int b = list.FindIndex(x => x.Transform == target);
                if (b < 0)
                {
                    b = list.Count;
                    list.Add(new Binding
                    {
                        Transform = target,
                        RestPosition = target.LocalPosition,
                        RestRotation = target.LocalRotation,
                        RestScale = target.LocalScale,
                    });
                }
                // Binding is a struct and the list indexer returns a copy, so the changed copy has
                // to be stored back.
                var binding = list[b];
                binding.Animated |= Bit(track.Property);
                list[b] = binding;
                map[k] = b;
            }
            clipBindings[clip] = map;
        }
        bindings = list.ToArray();
    }

    private static int Bit(AnimatedProperty p) => p switch
    {
        AnimatedProperty.Position => PositionBit,
        AnimatedProperty.Rotation => RotationBit,
        _ => ScaleBit,
    };

    private void ClearBindings()
    {
        bindings = Array.Empty<Binding>();
        clipBindings.Clear();
    }

    private void RestorePose()
    {
        for (int i = 0; i < bindings.Length; i++)
        {
            ref var b = ref bindings[i];
            if (!b.Transform)
            {
                continue;
            }
            if ((b.Animated & PositionBit) != 0)
            {
                b.Transform.LocalPosition = b.RestPosition;
            }
            if ((b.Animated & RotationBit) != 0)
            {
                b.Transform.LocalRotation = b.RestRotation;
            }
            if ((b.Animated & ScaleBit) != 0)
            {
                b.Transform.LocalScale = b.RestScale;
            }
        }
    }

    private void ApplyPose()
    {
        if (bindings.Length == 0)
        {
            return;
        }
        for (int i = 0; i < bindings.Length; i++)
        {
            ref var b = ref bindings[i];
            b.Position = b.Rotation = b.Scale = Vector3.Zero;
        }
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            float weight = li == 0 ? 1f : l.Weight;
            if (weight <= 0f)
            {
                continue;
            }
            for (int i = 0; i < bindings.Length; i++)
            {
                ref var b = ref bindings[i];
                b.LayerPosition = b.LayerRotation = b.LayerScale = Vector3.Zero;
                b.LayerTouched = 0;
            }
            // Share of the incoming state: 0.05 elapsed of a 0.2 duration gives 0.25, so the
            // current state is sampled at 0.75. Fire sets Next only for a duration above 0, so the
            // division is defined.
            float blend = l.Next is null ? 0f : Mathf.Clamp01(l.Elapsed / l.Duration);
            Sample(l.Current, l.Time, 1f - blend);
            if (l.Next is { } next)
            {
                Sample(next, l.NextTime, blend);
            }
            for (int i = 0; i < bindings.Length; i++)
            {
                ref var b = ref bindings[i];
                if (li == 0)
                {
                    // The base layer overwrites without testing LayerTouched: an untouched sum is
                    // zero, which means rest.
                    b.Position = b.LayerPosition;
                    b.Rotation = b.LayerRotation;
                    b.Scale = b.LayerScale;
                    continue;
                }
                // A higher layer pulls only on what its states sampled; without the bit test an
                // untouched property would be drawn towards zero. With a base offset of 2, a layer
                // offset of 6 and weight 0.25 the result is 2 + (6 - 2) * 0.25 = 3.
                if ((b.LayerTouched & PositionBit) != 0)
                {
                    b.Position = Vector3.Lerp(b.Position, b.LayerPosition, weight);
                }
                if ((b.LayerTouched & RotationBit) != 0)
                {
                    // Rotations blend per axis as Euler degrees and become a quaternion only in
                    // the final write.
                    b.Rotation = Vector3.Lerp(b.Rotation, b.LayerRotation, weight);
                }
                if ((b.LayerTouched & ScaleBit) != 0)
                {
                    b.Scale = Vector3.Lerp(b.Scale, b.LayerScale, weight);
                }
            }
        }
        for (int i = 0; i < bindings.Length; i++)
        {
            ref var b = ref bindings[i];
            if (!b.Transform)
            {
                continue;
            }
            if ((b.Animated & PositionBit) != 0)
            {
                b.Transform.LocalPosition = b.RestPosition + b.Position;
            }
            if ((b.Animated & RotationBit) != 0)
            {
                b.Transform.LocalRotation = b.Rotation == Vector3.Zero ? b.RestRotation : b.RestRotation * QuaternionMath.Euler(b.Rotation);
            }
            if ((b.Animated & ScaleBit) != 0)
            {
                b.Transform.LocalScale = b.RestScale + b.Scale;
            }
        }
    }

    private void Sample(AnimatorState state, float time, float weight)
    {
        if (state.Motion is not { } clip || weight <= 0f || !clipBindings.TryGetValue(clip, out var map))
        {
            return;
        }
        // A looping state keeps the fraction of its time (2.25 samples at 0.25, and exactly 1
        // wraps to 0); any other state holds its end pose once past 1.
        float t = state.Loop ? time - MathF.Floor(time) : Mathf.Clamp01(time);
        var tracks = clip.Tracks;
        // Bounded by the map made at bind time, so a track added to the clip later is not sampled
        // until the next bind.
        for (int k = 0; k < map.Length; k++)
        {
            int bi = map[k];
            if (bi < 0)
            {
                continue;
            }
            var track = tracks[k];
            ref var b = ref bindings[bi];
            Vector3 v = track.Sampler(t) * weight;
            switch (track.Property)
            {
                case AnimatedProperty.Position:
                    b.LayerPosition += v;
                    b.LayerTouched |= PositionBit;
                    break;
                case AnimatedProperty.Rotation:
                    b.LayerRotation += v;
                    b.LayerTouched |= RotationBit;
                    break;
                default:
                    b.LayerScale += v;
                    b.LayerTouched |= ScaleBit;
                    break;
            }
        }
    }
}
