/*
 * Checks how HostOptions.Parse turns a command line into options, or into null plus an error text.
 * Parse takes its environment as a lookup function, so the tests choose what HOME and
 * XDG_DATA_HOME hold without touching the process's own variables. Only the last test reaches past
 * that lookup, to the account the tests run under.
 */
namespace ShopYard.App.Tests;

public class HostOptionsTests
{
    static readonly Func<string, string?> NoEnvironment = name => name == "HOME" ? "/home/player" : null;

    /// <summary>
    /// NaN needs its own case because it parses as a double and compares false with everything, so
    /// a check for "zero or less" alone would let it through. An option name after --data-dir or
    /// --record is not taken as its value.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-3")]
    [InlineData("--seconds", "0")]
    [InlineData("--seconds", "abc")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seed", "1.5")]
    [InlineData("--stage", "-1")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "--dev")]
    [InlineData("--screenshot")]
    [InlineData("headless")]
    [InlineData("--record")]
    [InlineData("--record", "--headless")]
    public void Bad_command_lines_are_refused_with_a_reason(params string[] args)
    {
        var options = HostOptions.Parse(args, out var error, NoEnvironment);
        Assert.Null(options);
        Assert.False(string.IsNullOrWhiteSpace(error), "a refused command line says why");
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The seed's -7 starts with a dash yet must be read as a value, unlike --dev after
        // --data-dir.
        var o = HostOptions.Parse(
            ["--data-dir", "/tmp/d", "--dev", "--seed", "-7", "--headless", "--frames", "12", "--seconds", "2.5",
             "--autoplay", "--screenshot", "shot.png", "--stage", "3", "--record"], out _, NoEnvironment)!;
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.True(o.Dev && o.Headless && o.Autoplay);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(12, o.Frames);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal("shot.png", o.Screenshot);
        Assert.Equal(3, o.Stage);
        Assert.True(o.Record);
    }

    /// <summary>
    /// An XDG value counts only when it is an absolute path; null, empty and relative ones fall
    /// through to HOME.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/xdg/data/shopyard")]
    [InlineData(null, "/home/player/.local/share/shopyard")]
    [InlineData("", "/home/player/.local/share/shopyard")]
    [InlineData("relative/dir", "/home/player/.local/share/shopyard")]
    public void The_data_directory_defaults_to_the_xdg_folder_else_home(string? xdg, string expected)
    {
        var o = HostOptions.Parse([], out _, name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => "/home/player", _ => null })!;
        Assert.Equal(expected, o.DataDir);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/home")]
    public void Without_a_usable_HOME_the_data_directory_comes_from_the_user_database(string? home)
    {
        var o = HostOptions.Parse([], out var error, name => name == "HOME" ? home : null);

        // The test runs as some user whose database entry has a home; the data never lands in the working folder.
        Assert.True(o != null, error);
        Assert.True(Path.IsPathRooted(o.DataDir), o.DataDir);
        // Catches a relative HOME made absolute against the working folder, which would still pass
        // the rooted check.
        Assert.DoesNotContain("relative", o.DataDir);
        Assert.EndsWith(Path.Combine(".local", "share", "shopyard"), o.DataDir);
    }
}
