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
}
