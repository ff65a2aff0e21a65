namespace Qentor.Engine.Tests.Audio;

public sealed class AudioPlacementTests
{
    private const float Min = 2f;
    private const float Max = 80f;

    // Expected values from the rule: gain min/d (1 inside min), faded to 0 over the last 20 m before 80;
    // pan = the sine of the source's bearing; a source behind loses 30 % × the cosine behind and is muffled 0.3 × that;
    // muffle by distance runs from 12 m to 40 m.
    public static TheoryData<string, float, Vector3, float, float, float> Cases() => new()
    {
        { "inside min, ahead", 0f, new(0f, 0f, 1f), 1f, 0f, 0f },
        { "8 m ahead", 0f, new(0f, 0f, 8f), 0.25f, 0f, 0f },
        { "5 m right", 0f, new(5f, 0f, 0f), 0.4f, 1f, 0f },
        { "5 m left", 0f, new(-5f, 0f, 0f), 0.4f, -1f, 0f },
        { "8 m behind", 0f, new(0f, 0f, -8f), 0.25f * 0.7f, 0f, 0.3f },
        { "front right 45°", 0f, new(3f, 0f, 3f), 2f / MathF.Sqrt(18f), MathF.Sqrt(0.5f), 0f },
        { "behind right 45°", 0f, new(3f, 0f, -3f), 2f / MathF.Sqrt(18f) * (1f - 0.3f * MathF.Sqrt(0.5f)), MathF.Sqrt(0.5f), 0.3f * MathF.Sqrt(0.5f) },
        { "straight above", 0f, new(0f, 10f, 0f), 0.2f, 0f, 0f },
        { "26 m ahead, half muffled", 0f, new(0f, 0f, 26f), 2f / 26f, 0f, 0.5f },
        { "70 m ahead, in the edge fade", 0f, new(0f, 0f, 70f), 2f / 70f * 0.5f, 0f, 1f },
        { "beyond the range", 0f, new(0f, 0f, 100f), 0f, 0f, 1f },
        // Turned to face +X: what was ahead (+Z) is now on the left, -Z on the right, +X ahead.
        { "yaw 90, source on +X is ahead", 90f, new(5f, 0f, 0f), 0.4f, 0f, 0f },
        { "yaw 90, source on +Z is left", 90f, new(0f, 0f, 5f), 0.4f, -1f, 0f },
        { "yaw 90, source on -Z is right", 90f, new(0f, 0f, -5f), 0.4f, 1f, 0f },
        { "yaw 180, source on +Z is behind", 180f, new(0f, 0f, 8f), 0.25f * 0.7f, 0f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Place_FallsWithDistance_PansByYaw_AndDampsWhatIsBehind(string name, float yaw, Vector3 source, float gain, float pan, float muffle)
    {
        var listener = new Vector3(0f, 0f, 0f);
        var p = AudioPlacement.Place(listener, QuaternionMath.Euler(0f, yaw, 0f), source, Min, Max);
        Assert.True(MathF.Abs(p.Gain - gain) < 1e-4f, $"{name}: gain {p.Gain}, expected {gain}");
        Assert.True(MathF.Abs(p.Pan - pan) < 1e-4f, $"{name}: pan {p.Pan}, expected {pan}");
        Assert.True(MathF.Abs(p.Muffle - muffle) < 1e-4f, $"{name}: muffle {p.Muffle}, expected {muffle}");
    }

    [Fact]
    public void Place_DependsOnlyOnWhereTheSourceIsFromTheListener()
    {
        var moved = new Vector3(40f, 1.5f, -12f);
        var a = AudioPlacement.Place(moved, QuaternionMath.Euler(0f, 90f, 0f), moved + new Vector3(0f, 0f, 5f), Min, Max);
        Assert.Equal(-1f, a.Pan, 4);
        Assert.Equal(0.4f, a.Gain, 4);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0.7f, 0.5f, 0.25f)]
    [InlineData(1f, 0.4f, 1f, 0.5f)]
    public void Blend_MovesFromNotPlacedToPlaced(float spatial, float gain, float pan, float muffle)
    {
        var b = new AudioPlacement(0.4f, 1f, 0.5f).Blend(spatial);
        Assert.Equal(new AudioPlacement(gain, pan, muffle), b with { Gain = MathF.Round(b.Gain, 4), Pan = MathF.Round(b.Pan, 4), Muffle = MathF.Round(b.Muffle, 4) });
    }
}
