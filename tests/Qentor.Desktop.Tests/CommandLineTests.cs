namespace Qentor.Desktop.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("640X360", 640, 360)]
    public void Size_ParsesWidthByHeight(string text, int w, int h) => Assert.Equal((w, h), Program.ParseSize(text));

    [Theory]
    [InlineData("")]
    [InlineData("1280")]
    [InlineData("0x720")]
    [InlineData("-5x10")]
    [InlineData("axb")]
    [InlineData("1x2x3")]
    [InlineData("99999x10")]
    public void Size_RejectsMalformedText_NamingIt(string text)
    {
        var e = Assert.Throws<ArgumentException>(() => Program.ParseSize(text));
        Assert.Contains($"'{text}'", e.Message);
    }

    [Fact]
    public void Shot_RequiresAnOutputFile()
    {
        var parse = Program.BuildCommand().Parse(["shot", "--seconds", "1"]);
        Assert.NotEmpty(parse.Errors);
    }

    [Theory]
    [InlineData(1, 200, 200)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 9, 10, int.MaxValue)]
    [InlineData(int.MinValue, 3, int.MinValue + 2)]
    public void Sim_LastSeed_IsTheFirstPlusTheMatchesBeforeIt(int seed, int matches, int last)
        => Assert.Equal(last, SimCommand.LastSeed(seed, matches));

    [Fact]
    public void Sim_RefusesSeedsThatWouldPassTheLargestInteger()
    {
        var e = Assert.Throws<ArgumentException>(() => SimCommand.LastSeed(int.MaxValue - 1, 3));
        Assert.Contains("2147483648", e.Message);
    }
}
