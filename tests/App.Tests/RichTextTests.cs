/*
 * Tests how FontSet.Parse cuts text into lines and sized runs. Show turns the result into one
 * readable string, so that a case can state text, scale and line breaks together; unknown tags
 * must come through as plain text.
 */
using System.Text;
using ShopYard.Engine.Raylib;

namespace ShopYard.App.Tests;

public class RichTextTests
{
    /// <summary>
    /// Drops the last byte of each run, the terminating nul, before decoding. In the nested case
    /// below, 50% inside 150% gives 0.5, not 0.75.
    /// </summary>
    static string Show(string text) => string.Join(" / ", FontSet.Parse(text).Lines.Select(line =>
        string.Join(" ", line.Runs.Select(r => $"[{Encoding.UTF8.GetString(r.Utf8, 0, r.Utf8.Length - 1)}@{r.Scale:0.##}]"))));

    [Theory]
    [InlineData("1,250", "[1,250@1]")]
    [InlineData("Goal <size=70%>62%</size> ×2", "[Goal @1] [62%@0.7] [ ×2@1]")]
    [InlineData("<size=150%>big<size=50%>small</size>back</size>end", "[big@1.5] [small@0.5] [back@1.5] [end@1]")]
    [InlineData("a\nb", "[a@1] / [b@1]")]
    [InlineData("<b>bold</b>", "[<b>bold</b>@1]")]
    [InlineData("<size=40>px</size>", "[<size=40>px@1]")]
    [InlineData("1 < 2", "[1 < 2@1]")]
    [InlineData("</size>stray", "[stray@1]")]
    [InlineData("<size=80%>open", "[open@0.8]")]
    public void Rich_text_splits_into_runs_by_size(string text, string expected) => Assert.Equal(expected, Show(text));

    [Fact]
    public void Each_run_is_nul_terminated_utf8_for_the_native_call()
    {
        var run = FontSet.Parse("×").Lines[0].Runs[0].Utf8;
        Assert.Equal(new byte[] { 0xC3, 0x97, 0 }, run);
    }
}
