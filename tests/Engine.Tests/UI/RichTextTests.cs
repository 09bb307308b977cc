/*
 * Checks how RichText turns size tags into runs of text with a scale, and how it strips them.
 * Describe flattens the parsed runs into one string, so each case states text and scale together.
 */
using ShopYard.Engine.UI;

namespace ShopYard.Engine.Tests;

public class RichTextTests
{
    /// <summary>
    /// A base size of 0 stands for an unknown font size; absolute tags such as &lt;size=40&gt; are
    /// then left in the text.
    /// </summary>
    static string Describe(string text, float baseSize = 0f)
    {
        var runs = new List<TextRun>();
        RichText.ParseSizeRuns(text, runs, baseSize);
        // Runs are slices of the source string, so the same text must be passed back in. The
        // invariant culture keeps 0.7 from printing as 0,7.
        return string.Join("|", runs.Select(r => $"{r.Slice(text).ToString()}@{r.Scale.ToString(System.Globalization.CultureInfo.InvariantCulture)}"));
    }

    [Theory]
    [InlineData("1,200", "1,200@1")]
    [InlineData("<size=70%>x</size>12", "x@0.7|12@1")]
    [InlineData("Lv.<size=150%>3</size> max", "Lv.@1|3@1.5| max@1")]
    // The innermost tag sets the size; closing it returns to the outer one.
    [InlineData("a<size=50%>b<size=200%>c</size>d</size>e", "a@1|b@0.5|c@2|d@0.5|e@1")]
    // Malformed or unmatched tags stay in the text as written.
    [InlineData("a</size>b", "a</size>b@1")]
    [InlineData("<size=abc%>x", "<size=abc%>x@1")]
    [InlineData("<size=50%x", "<size=50%x@1")]
    [InlineData("<size=40>x</size>", "<size=40>x</size>@1")]
    // An unclosed tag runs to the end.
    [InlineData("<size=80%>tail", "tail@0.8")]
    [InlineData("<size=50%></size>", "")]
    [InlineData("", "")]
    public void Parses_size_runs(string text, string expected) => Assert.Equal(expected, Describe(text));

    [Fact]
    public void Absolute_sizes_are_relative_to_the_base_font_size_when_known()
    {
        // 18 / 36 gives 0.5; the text after the closing tag is back at 1.
        Assert.Equal("x@0.5|y@1", Describe("<size=18>x</size>y", 36f));
    }

    [Fact]
    public void Strip_leaves_the_readable_text()
    {
        Assert.Equal("x12", RichText.StripSizeTags("<size=70%>x</size>12"));
        Assert.Equal("plain", RichText.StripSizeTags("plain"));
    }
}
