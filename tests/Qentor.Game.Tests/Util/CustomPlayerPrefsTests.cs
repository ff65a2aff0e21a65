/*
 * Checks typed preference accessors against the integer and string store beneath them. Each test
 * works in a temporary folder of its own, set up by the constructor and removed by Dispose.
 * PlayerPrefs.Reload drops what is only in memory and reads the file again, so the tests call it
 * to tell saved values from pending ones.
 */
using Qentor.Engine;

namespace Qentor.Game.Tests.Util;

public sealed class CustomPlayerPrefsTests : GameTest
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qentor-prefs-" + Guid.NewGuid().ToString("N"));

    public CustomPlayerPrefsTests()
    {
        UserData.SetDirectory(dir);
        PlayerPrefs.Reload();
    }

    public override void Dispose()
    {
        // The store is pointed elsewhere and reloaded before the folder goes, so it no longer
        // works from a deleted path.
        UserData.SetDirectory(null);
        PlayerPrefs.Reload();
        Directory.Delete(dir, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void GetBool_IsTrueOnlyForOne()
    {
        PlayerPrefs.SetInt("two", 2);
        // Only a stored 1 counts as true; other non-zero integers do not.
        Assert.False(CustomPlayerPrefs.GetBool("two"));
        Assert.True(CustomPlayerPrefs.GetBool("missing", true));
        CustomPlayerPrefs.SetBool("flag", true);
        Assert.Equal(1, PlayerPrefs.GetInt("flag"));
        Assert.True(CustomPlayerPrefs.GetBool("flag"));
    }

    [Fact]
    public void DateTime_MissingKeyGivesDefault_LocalTimeRoundTripsThroughTheFile()
    {
        var fallback = new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Local);
        Assert.Equal(fallback, CustomPlayerPrefs.GetDateTime("first_launch", fallback));
        Assert.Equal(DateTime.MinValue, CustomPlayerPrefs.GetDateTime("first_launch"));

        var now = new DateTime(2026, 12, 23, 22, 0, 0, DateTimeKind.Local);
        CustomPlayerPrefs.SetDateTime("first_launch", now, isSaveImmediately: true);
        long packed = long.Parse(PlayerPrefs.GetString("first_launch"));
        Assert.True(packed < 0); // bit 63 marks a local time
        // With bit 63 cleared, what remains is the UTC tick count, so the local offset is applied
        // again on reading.
        Assert.Equal(now.ToUniversalTime().Ticks, packed & ~(1L << 63));

        // Forces the next read to come from the file, which also has to preserve the Local kind.
        PlayerPrefs.Reload();
        var back = CustomPlayerPrefs.GetDateTime("first_launch");
        Assert.Equal(now, back);
        Assert.Equal(DateTimeKind.Local, back.Kind);

        PlayerPrefs.SetString("bad", "yesterday");
        // Text that does not parse throws here, unlike a missing key, and unlike GetDouble, which
        // falls back to its default.
        Assert.Throws<FormatException>(() => CustomPlayerPrefs.GetDateTime("bad"));
    }

    [Fact]
    public void DoubleAndObject_RoundTrip_AndBadTextGivesTheDefault()
    {
        CustomPlayerPrefs.SetDouble("d", 0.1 + 0.2);
        // The sum is 0.30000000000000004, so exact equality holds only if the stored text keeps
        // every significant digit.
        Assert.Equal(0.1 + 0.2, CustomPlayerPrefs.GetDouble("d"));
        PlayerPrefs.SetString("junk", "abc");
        Assert.Equal(4.5, CustomPlayerPrefs.GetDouble("junk", 4.5));

        CustomPlayerPrefs.SetObjectValue("o", new[] { 3, 4 });
        Assert.Equal(new[] { 3, 4 }, CustomPlayerPrefs.GetObjectValue<int[]>("o"));
        CustomPlayerPrefs.SetObjectValue<int[]>("o", null);
        Assert.Null(CustomPlayerPrefs.GetObjectValue<int[]>("o"));
    }

    [Fact]
    public void SaveImmediately_ReachesTheFile_OtherWritesWaitForAFlush()
    {
        CustomPlayerPrefs.SetInt("kept", 5, isSaveImmediately: true);
        // This value lives only in memory, so the reload below discards it while "kept" survives.
        CustomPlayerPrefs.SetInt("pending", 6);
        PlayerPrefs.Reload();
        Assert.Equal(5, CustomPlayerPrefs.GetInt("kept"));
        Assert.False(CustomPlayerPrefs.HasKey("pending"));

        // No save is requested, yet the deletion must outlast a reload, so DeleteKey has to reach
        // the file by itself.
        CustomPlayerPrefs.DeleteKey("kept");
        PlayerPrefs.Reload();
        Assert.False(CustomPlayerPrefs.HasKey("kept"));
    }
}
