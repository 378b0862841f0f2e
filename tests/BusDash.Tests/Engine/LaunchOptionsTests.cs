/*
 * Checks how command-line arguments become a LaunchOptions and how a text script becomes a list of
 * timed input actions. Both parsers either return the whole result or throw a FormatException
 * whose message says what was wrong.
 */
using BusDash.Engine.Hosting;

namespace BusDash.Tests.Engine;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void Options_parse_into_their_settings()
    {
        LaunchOptions o = LaunchOptions.Parse(["--headless", "--seconds", "12.5", "--data-dir", "d", "--offline", "--dump", "--script", "s.txt", "--seed", "3", "--config-host", "https://cdn.example.com/", "--simulated-clock"]);
        // The whole object is compared, so options that were not given must stay at their
        // defaults. The host is expected without the slash it was given with.
        Assert.Equal(new LaunchOptions { Headless = true, Seconds = 12.5, DataDir = "d", Offline = true, Dump = true, ScriptFile = "s.txt", Seed = 3, ConfigHost = "https://cdn.example.com", SimulatedClock = true }, o);
        // The word none is accepted as it stands, though another host without a scheme is refused.
        Assert.Equal("none", LaunchOptions.Parse(["--config-host", "none"]).ConfigHost);
        Assert.Equal(("none", "https://services.example.com"), (LaunchOptions.Parse(["--services", "none"]).Services, LaunchOptions.Parse(["--services", "https://services.example.com/"]).Services));
    }

    [Theory]
    [InlineData("--seconds")]
    [InlineData("--seconds", "soon")]
    [InlineData("--seconds", "-1")]
    [InlineData("--frobnicate")]
    [InlineData("--config-host", "ftp://cdn.example.com")]
    [InlineData("--config-host", "cdn.example.com")]
    [InlineData("--services")]
    [InlineData("--services", "ftp://services.example.com")]
    public void Bad_options_are_refused_with_a_message(params string[] args) =>
        Assert.Throws<FormatException>(() => LaunchOptions.Parse(args));

    /// <summary>
    /// What starts with two dashes is read as the next option and not as a value, so "--data-dir
    /// --offline" lacks its folder. Repeating an option is refused even with the same value, and -h
    /// counts as --help.
    /// </summary>
    [Theory]
    [InlineData("--data-dir needs a value.", "--data-dir", "--offline")]
    [InlineData("--script needs a value.", "--script", "--headless", "--seconds", "3")]
    [InlineData("--data-dir needs the path of a folder, not ''.", "--data-dir", "")]
    [InlineData("--data-dir needs the path of a folder, not '  '.", "--headless", "--data-dir", "  ")]
    [InlineData("--seed is given more than once.", "--seed", "1", "--offline", "--seed", "1")]
    [InlineData("--headless is given more than once.", "--headless", "--headless")]
    [InlineData("--help is given more than once.", "-h", "--help")]
    public void An_option_taken_for_a_value_a_blank_folder_or_a_repeated_option_is_refused_in_one_line(string message, params string[] args) =>
        Assert.Equal(message, Assert.Throws<FormatException>(() => LaunchOptions.Parse(args)).Message);

    /// <summary>
    /// Only a double dash marks an option; otherwise a negative seed such as -5 could not be given.
    /// </summary>
    [Fact]
    public void A_value_may_start_with_a_single_dash() =>
        Assert.Equal(new LaunchOptions { Seed = -5, DataDir = "-saves" }, LaunchOptions.Parse(["--seed", "-5", "--data-dir", "-saves"]));

    [Fact]
    public void Scripts_parse_every_verb_and_name_the_bad_line()
    {
        // The comment line and the final line break yield no action. What follows the verb stays
        // one text, spaces included, as in "Up 1.5" and "Big Bus".
        List<ScriptAction> actions = ScriptedInput.Parse("# claim\n2 click ClaimBtn\n3.5 press Escape\n4 hold Up 1.5\n5 type Big Bus\n");
        Assert.Equal(
            [new(2, ScriptVerb.Click, "ClaimBtn"), new(3.5, ScriptVerb.Press, "Escape"), new(4, ScriptVerb.Hold, "Up 1.5"), new(5, ScriptVerb.Type, "Big Bus")],
            actions);
        FormatException e = Assert.Throws<FormatException>(() => ScriptedInput.Parse("1 click A\n2 press Hyper\n"));
        Assert.Contains("line 2", e.Message, StringComparison.Ordinal);
    }
}
