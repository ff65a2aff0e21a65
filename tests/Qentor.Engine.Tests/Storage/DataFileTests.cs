using Qentor.Tests;

namespace Qentor.Engine.Tests.Storage;

/// <summary>Data files from the player's disk: only plain files are read, never past their limit, and a repeated key is no silent choice.</summary>
public sealed class DataFileTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("qentor-datafile-");

    public void Dispose() => dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(dir.FullName, name);

    // A read that would hang or eat the memory fails the test instead of the test run.
    private static AssetException Refused(string path)
    {
        var read = Task.Run(() => Assert.Throws<AssetException>(() => DataFile.ReadText(path, "levels/odd.json")));
        Assert.True(read.Wait(TimeSpan.FromSeconds(20)), $"reading {path} returned");
        return read.Result;
    }

    [PipesFact]
    public void PipeDeviceFolderOrLinkLoop_IsRefusedWithoutReading_NamingTheFile()
    {
        NonRegularFiles.MakeFifo(In("pipe.json"));
        File.CreateSymbolicLink(In("zero.json"), "/dev/zero");
        Directory.CreateDirectory(In("folder.json"));
        File.CreateSymbolicLink(In("loop.json"), In("loop.json"));
        foreach (var (name, kind) in new[] { ("pipe.json", "is a named pipe"), ("zero.json", "is a device"), ("folder.json", "is a folder"), ("loop.json", "loop of symbolic links") })
        {
            var e = Refused(In(name));
            Assert.StartsWith("levels/odd.json: ", e.Message);
            Assert.Contains(kind, e.Message);
        }
    }

    [Fact]
    public void File_GrowingPastItsLimit_IsRefused()
    {
        File.WriteAllText(In("big.json"), new string(' ', 5000));
        var e = Assert.Throws<AssetException>(() => DataFile.ReadText(In("big.json"), "big.json", maxBytes: 4096));
        Assert.Contains(", more than the 4 KB a data file may hold", e.Message);
    }

    public static TheoryData<string, string?> Keys => new()
    {
        { "{\n \"gameTimer\": -5,\n \"gameTimer\": 90\n}", "line 3: the key 'gameTimer' is given twice" },
        { "{\"strings\": {\"player.name\": \"A\",\n\"player.name\": \"B\"}}", "line 2: the key 'player.name' is given twice" },
        // The same key in sibling objects or list entries is no repeat; an escaped spelling of the same key is.
        { "{\"a\": {\"x\": 1}, \"b\": {\"x\": 2}, \"list\": [{\"x\": 1}, {\"x\": 2}]}", null },
        { "{\"x\": 1, /* note */ \"\\u0078\": 2}", "line 1: the key 'x' is given twice" },
        { "{\"x\": 1, \"x\" 2", null },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void RepeatedKey_IsAnErrorNamingItAndItsLine(string json, string? expected)
    {
        File.WriteAllText(In("keys.json"), json);
        if (expected is null)
        {
            Assert.Null(JsonKeys.FindDuplicate(File.ReadAllBytes(In("keys.json"))));
            return;
        }
        var e = Assert.Throws<AssetException>(() => DataFile.ReadText(In("keys.json"), "keys.json"));
        Assert.Contains(expected, e.Message);
    }
}
