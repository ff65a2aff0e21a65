using Qentor.Game.Characters;

namespace Qentor.Game.Runs;

/// <summary>
/// A cheap fingerprint of a match's state for replays: the frame and game time, the random
/// generator, every character's place, health and kills, and every checkpoint's owner and capture
/// progress. Two runs that hash alike each second played the same match.
/// </summary>
public static class MatchStateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Compute()
    {
        ulong h = Offset;
        Mix(ref h, (ulong)Time.FrameCount);
        Mix(ref h, (ulong)BitConverter.DoubleToInt64Bits(Time.TimeAsDouble));
        Mix(ref h, Random.StateHash);
        if (GameController.IsAvailable)
        {
            foreach (var c in GameController.Instance.Characters)
            {
                var p = c.Transform.Position;
                Mix(ref h, BitConverter.SingleToUInt32Bits(p.X));
                Mix(ref h, BitConverter.SingleToUInt32Bits(p.Y));
                Mix(ref h, BitConverter.SingleToUInt32Bits(p.Z));
                Mix(ref h, (ulong)c.Health);
                Mix(ref h, (ulong)c.Data.KillCount);
            }
        }
        foreach (var point in EngineObject.FindObjectsOfType<CheckPoint>())
        {
            Mix(ref h, (ulong)point.CurrentTeam);
            Mix(ref h, BitConverter.SingleToUInt32Bits(point.CapturingProgress));
        }
        return h;
    }

    private static void Mix(ref ulong h, ulong value)
    {
        for (int i = 0; i < 8; i++)
        {
            h = (h ^ (value & 0xFF)) * Prime;
            value >>= 8;
        }
    }
}
