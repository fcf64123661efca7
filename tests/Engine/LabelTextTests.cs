using Rollaway.Engine;
using Rollaway.Engine.UI;
using Rollaway.Game.Records;
using Xunit;

namespace Rollaway.Tests.Engine;

/// <summary>A label's text set from characters (a clock formatted each frame) reads back like one set as a string.</summary>
public sealed class LabelTextTests
{
    [Fact]
    public void TextSetFromCharacters_ReadsBack_AndAStringSetLaterWins()
    {
        using var runtime = new Runtime();
        Label label = runtime.CreateObject("Label").AddComponent<Label>();

        Span<char> buffer = stackalloc char[16];
        label.SetText(buffer[..RunClock.Format(61_230, buffer)]);
        Assert.Equal("1:01.23", label.Text);
        Assert.True(label.TextSpan.SequenceEqual("1:01.23"));

        // Longer than the first text, then shorter: the label's own characters grow and shrink with it
        label.SetText("a much longer line of text");
        Assert.Equal("a much longer line of text", label.Text);
        label.SetText("ok");
        Assert.Equal("ok", label.Text);

        label.Text = "plain";
        Assert.True(label.TextSpan.SequenceEqual("plain"));
        label.Text = null!;
        Assert.Equal("", label.Text);
        Assert.Equal(0, label.TextSpan.Length);
    }

    [Theory]
    [InlineData(0, "0:00.00")]
    [InlineData(-5, "0:00.00")]
    [InlineData(47_369, "0:47.36")]
    [InlineData(600_000, "10:00.00")]
    [InlineData(int.MaxValue, "35791:23.64")]
    public void TheRunClockFormat_FitsItsBuffer_AndMatchesTheStringForm(int ms, string expected)
    {
        Span<char> buffer = stackalloc char[16];
        Assert.Equal(expected, new string(buffer[..RunClock.Format(ms, buffer)]));
        Assert.Equal(expected, RunClock.Format(ms));
    }
}
