using System.Runtime.InteropServices;

namespace Qentor.Engine;

/// <summary>
/// Turns a rotation towards a level heading by at most a step, as
/// <see cref="QuaternionMath.RotateTowards"/> of <see cref="QuaternionMath.LookRotation(Vector3)"/>
/// would, remembering its last answer: a body walking or aiming straight asks the same turn frame
/// after frame, and the same inputs, bit for bit, give the same rotation without the trigonometry.
/// </summary>
public struct HeadingTurn
{
    private bool asked;
    private Vector3 heading;
    private Quaternion from;
    private float step;
    private Quaternion answer;

    /// <summary>The rotation <paramref name="current"/> turned towards facing <paramref name="unitHeading"/> by at most <paramref name="maxDegrees"/>.</summary>
    public Quaternion Towards(Quaternion current, Vector3 unitHeading, float maxDegrees)
    {
        if (!(asked && SameBits(unitHeading, heading) && SameBits(current, from) && SameBits(maxDegrees, step)))
        {
            asked = true;
            heading = unitHeading;
            from = current;
            step = maxDegrees;
            answer = QuaternionMath.RotateTowards(current, QuaternionMath.LookRotation(unitHeading), maxDegrees);
        }
        return answer;
    }

    // Bit for bit: a negative zero may turn out otherwise than a positive one, and NaN never matches.
    private static bool SameBits<T>(T a, T b) where T : unmanaged
        => MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));
}
