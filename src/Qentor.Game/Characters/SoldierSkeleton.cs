namespace Qentor.Game.Characters;

/// <summary>What the soldier's body does this frame; the skeleton turns it into joint positions.</summary>
public struct SoldierPose
{
    /// <summary>Height of the head's centre above the feet, from the head collider: the body crouches to put its head there.</summary>
    public float HeadHeight;

    /// <summary>Walk cycle position in radians, advanced by the distance walked.</summary>
    public float StridePhase;

    /// <summary>0 standing still, 1 walking, 2 running.</summary>
    public float Gait;

    /// <summary>0 weapon at low ready, 1 shouldered.</summary>
    public float Aim;

    /// <summary>1 at a shot, falling back to 0.</summary>
    public float Recoil;

    /// <summary>1 when hit, falling back to 0; signed by the side the hit came from (+ right).</summary>
    public float Flinch;

    /// <summary>0 alive, rising to 1 as the body falls.</summary>
    public float Death;

    /// <summary>Which way the body falls: -1 backward, +1 forward.</summary>
    public float DeathDirection;
}

/// <summary>
/// The soldier's bones and the joint solver shared by fighters and display figures. Joints are
/// worked out in the rig's space (feet on y = 0, +Z forward, +X right): the head where the head
/// collider is, the spine bent to reach it from the pelvis, legs and arms by two-bone reaches
/// to the feet and to the weapon's grips. Each bone's +Y runs from its joint to the next.
/// </summary>
public static class SoldierSkeleton
{
    public const float SpineLength = 0.2f;
    public const float ChestLength = 0.27f;
    public const float NeckDrop = 0.14f;
    public const float UpperArm = 0.3f;
    public const float Forearm = 0.28f;
    public const float Thigh = 0.43f;
    public const float Shin = 0.42f;
    public const float AnkleHeight = 0.08f;
    public const float HipHalfWidth = 0.1f;
    public const float ShoulderHalfWidth = 0.19f;
    public const float StandingHeadHeight = 1.55f;

    // Where the pelvis sits standing, and how low it goes when the head is at its lowest.
    private const float StandingPelvis = 0.95f;
    private const float CrouchedPelvis = 0.25f;
    private const float CrouchedHeadHeight = 0.76f;
    private const float FootSpread = 0.12f;
    private const float MaxPelvisBack = 0.1f;

    public enum Bone
    {
        Spine, Chest, Head, UpperArmL, ForearmL, HandL, UpperArmR, ForearmR, HandR, ThighL, ShinL, FootL, ThighR, ShinR, FootR,
    }

    public const int BoneCount = (int)Bone.FootR + 1;

    /// <summary>
    /// Solves every bone's position and rotation in rig space. <paramref name="gripR"/> and
    /// <paramref name="gripL"/> are the hands' targets (in rig space), or null for empty hands.
    /// </summary>
    public static void Solve(in SoldierPose pose, Vector3? gripR, Vector3? gripL, Span<Vector3> positions, Span<Quaternion> rotations)
    {
        float crouch = Mathf.InverseLerp(StandingHeadHeight, CrouchedHeadHeight, pose.HeadHeight);
        float walk = Mathf.Clamp01(pose.Gait);
        float run = Mathf.Clamp01(pose.Gait - 1f);
        float s = MathF.Sin(pose.StridePhase);
        float bob = MathF.Abs(MathF.Cos(pose.StridePhase)) * (0.02f + 0.02f * run) * walk;

        // Head: where the collider is (the spine reaches for it), leaning into a run.
        var head = new Vector3(0f, pose.HeadHeight - bob * 0.5f, 0.02f * run);
        var neck = head - new Vector3(0f, NeckDrop, 0.015f + 0.01f * crouch);
        // The legs stay straight until late in a crouch, so the knees stay over the feet.
        float pelvisY = Mathf.Lerp(StandingPelvis, CrouchedPelvis, crouch * crouch) - bob;
        float reach = SpineLength + ChestLength;
        pelvisY = MathF.Max(pelvisY, neck.Y - reach * 0.995f);
        // A drop to the neck shorter than the spine moves the pelvis back a little and hunches the back for the rest.
        float dy = neck.Y - pelvisY;
        float back = MathF.Min(MathF.Sqrt(MathF.Max(0f, reach * reach * 0.8f - dy * dy)), MaxPelvisBack);
        var pelvis = new Vector3(0f, pelvisY, neck.Z - back);
        var spineJoint = Reach(pelvis, neck, SpineLength, ChestLength, new Vector3(0f, 0.2f, -1f));

        float twist = 22f * pose.Aim + 8f * pose.Flinch;
        var front = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, twist * Mathf.Deg2Rad));
        Set(Bone.Spine, pelvis, spineJoint, Vector3.UnitZ, positions, rotations);
        Set(Bone.Chest, spineJoint, neck, front, positions, rotations);
        positions[(int)Bone.Head] = head;
        rotations[(int)Bone.Head] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 10f * pose.Aim * Mathf.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, (8f * crouch - 6f * pose.Flinch * pose.Flinch) * Mathf.Deg2Rad);

        // Legs: feet on the ground, swung by the stride; knees bend forward and a little out.
        var hipsRotation = rotations[(int)Bone.Spine];
        for (int side = 0; side < 2; side++)
        {
            float sign = side == 0 ? -1f : 1f;
            float phase = side == 0 ? s : -s;
            float swing = MathF.Max(0f, side == 0 ? MathF.Cos(pose.StridePhase) : -MathF.Cos(pose.StridePhase));
            float stride = (0.19f + 0.05f * run) * walk * MathF.Max(0f, 1f - 1.6f * crouch);
            var hip = pelvis + Vector3.Transform(new Vector3(sign * HipHalfWidth, -0.05f, 0f), hipsRotation);
            var ankle = new Vector3(sign * (FootSpread + 0.03f * crouch), AnkleHeight + swing * (0.07f + 0.05f * run) * walk * (1f - crouch), phase * stride + 0.08f * crouch);
            var knee = Reach(hip, ankle, Thigh, Shin, new Vector3(sign * 0.1f, 0.1f + 0.6f * crouch, 1f));
            var bone = side == 0 ? Bone.ThighL : Bone.ThighR;
            Set(bone, hip, knee, Vector3.UnitZ, positions, rotations);
            Set(bone + 1, knee, ankle, Vector3.UnitZ, positions, rotations);
            positions[(int)bone + 2] = ankle;
            rotations[(int)bone + 2] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -20f * swing * walk * Mathf.Deg2Rad);
        }

        // Arms: to the grips when the hands hold something, else hanging and swinging with the stride.
        var chestRotation = rotations[(int)Bone.Chest];
        for (int side = 0; side < 2; side++)
        {
            float sign = side == 0 ? -1f : 1f;
            var shoulder = spineJoint + Vector3.Transform(new Vector3(sign * ShoulderHalfWidth, ChestLength - 0.05f, 0f), chestRotation);
            var grip = side == 0 ? gripL : gripR;
            var hand = grip ?? shoulder + new Vector3(sign * 0.06f, -0.5f, (side == 0 ? -s : s) * 0.15f * walk + 0.04f);
            var elbow = Reach(shoulder, hand, UpperArm, Forearm, new Vector3(sign * 0.6f, -1f, -0.3f));
            var bone = side == 0 ? Bone.UpperArmL : Bone.UpperArmR;
            Set(bone, shoulder, elbow, front, positions, rotations);
            Set(bone + 1, elbow, hand, front, positions, rotations);
            positions[(int)bone + 2] = hand;
            rotations[(int)bone + 2] = rotations[(int)bone + 1];
        }
    }

    /// <summary>
    /// Two-bone reach from <paramref name="root"/> toward <paramref name="target"/> with the middle
    /// joint bent toward <paramref name="pole"/>; a target out of reach is approached as far as the bones go.
    /// </summary>
    public static Vector3 Reach(Vector3 root, Vector3 target, float first, float second, Vector3 pole)
    {
        var along = target - root;
        float d = along.Length();
        var dir = d > 1e-5f ? along / d : Vector3.UnitY;
        d = Mathf.Clamp(d, MathF.Abs(first - second) + 1e-4f, first + second - 1e-4f);
        float cos = Mathf.Clamp((first * first + d * d - second * second) / (2f * first * d), -1f, 1f);
        var side = pole - dir * Vector3.Dot(pole, dir);
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitZ;
        return root + dir * (first * cos) + side * (first * MathF.Sqrt(1f - cos * cos));
    }

    private static void Set(Bone bone, Vector3 from, Vector3 to, Vector3 front, Span<Vector3> positions, Span<Quaternion> rotations)
    {
        positions[(int)bone] = from;
        rotations[(int)bone] = Along(to - from, front);
    }

    /// <summary>A rotation whose +Y runs along <paramref name="direction"/> with +Z as near <paramref name="front"/> as that allows.</summary>
    public static Quaternion Along(Vector3 direction, Vector3 front)
    {
        var up = direction.LengthSquared() > 1e-10f ? Vector3.Normalize(direction) : Vector3.UnitY;
        var forward = front - up * Vector3.Dot(front, up);
        if (forward.LengthSquared() < 1e-6f)
        {
            forward = Vector3.Cross(Vector3.UnitX, up);
        }
        return QuaternionMath.LookRotation(Vector3.Normalize(forward), up);
    }
}
