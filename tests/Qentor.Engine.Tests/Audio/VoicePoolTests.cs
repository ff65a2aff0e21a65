/*
 * Exercises VoicePool, which hands out numbered voice slots under a total limit and a limit per
 * key. Claim returns the slot taken, or -1 for a refusal, and reports through its out parameter
 * which slot had to give way, or -1 if none did. Cases replay a series of claims and check the
 * last result; a separate test covers Release.
 */
namespace Qentor.Engine.Tests.Audio;

public sealed class VoicePoolTests
{
    // Each case: the claims made in order (clip, gain, held) in a pool of 3 voices, 2 per clip; then the last claim's slot and the slot it drops.
    public static TheoryData<string, (int Key, float Gain, bool Held)[], int, int> Cases() => new()
    {
        { "free voices are taken first", [(1, 0.5f, false), (2, 0.5f, false), (3, 0.1f, false)], 2, -1 },
        { "a clip over its share drops its own oldest voice, not a quieter one", [(1, 0.9f, false), (2, 0.1f, false), (1, 0.9f, false), (1, 0.9f, false)], 0, 0 },
        { "a full pool drops the quietest voice", [(1, 0.5f, false), (2, 0.2f, false), (3, 0.8f, false), (4, 0.6f, false)], 1, 1 },
        { "of equally quiet voices the oldest goes", [(1, 0.3f, false), (2, 0.3f, false), (3, 0.9f, false), (4, 0.5f, false)], 0, 0 },
        { "a sound quieter than every voice is refused", [(1, 0.5f, false), (2, 0.6f, false), (3, 0.7f, false), (4, 0.1f, false)], -1, -1 },
        { "held voices never give way", [(1, 0.1f, true), (2, 0.1f, true), (3, 0.1f, true), (4, 0.9f, false)], -1, -1 },
        { "a clip held on its share refuses more", [(1, 0.5f, true), (1, 0.5f, true), (1, 0.9f, false)], -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Claim_FollowsTheVoiceLimit(string name, (int Key, float Gain, bool Held)[] claims, int slot, int dropped)
    {
        // Three voices, two per clip. In the share case clip 1 holds slots 0 and 2, so its third
        // claim takes slot 0, though clip 2 in slot 1 is quieter.
        var pool = new VoicePool(3, 2);
        int got = -1, drop = -1;
        foreach (var (key, gain, held) in claims)
        {
            // Each claim overwrites the last result, so only the final one is compared.
            got = pool.Claim(key, gain, held, out drop);
        }
        Assert.True(got == slot && drop == dropped, $"{name}: slot {got} dropping {drop}, expected {slot} dropping {dropped}");
        Assert.True(pool.Active <= pool.Capacity, name);
    }

    [Fact]
    public void Release_FreesTheVoiceForTheNextClaim()
    {
        var pool = new VoicePool(1, 1);
        Assert.Equal(0, pool.Claim(1, 0.5f, false, out _));
        pool.Release(0);
        Assert.Equal(0, pool.Active);
        // A gain of 0.1 could not push out the earlier 0.5, so getting slot 0 with nothing dropped
        // shows that Release emptied it.
        Assert.Equal(0, pool.Claim(2, 0.1f, false, out int dropped));
        Assert.Equal(-1, dropped);
    }
}
