/*
 * Checks the game's command line parser: what each option sets, the values used when options are
 * absent, and the inputs it refuses. Parse answers the options with an empty error, or null with a
 * message, so the accepting tests use the null-forgiving operator and the refusing test checks
 * both results.
 */
using Sandrift.Desktop;

namespace Sandrift.Engine.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        // The value after --seed starts with a dash, yet it must be read as a number and not as
        // the next option.
        var c = CommandLine.Parse(new[] { "--frames", "300", "--screenshot", "out/shot.png", "--size", "800x600", "--seed", "-7", "--prefs", "p.json", "--scene", "title", "--msaa", "off" }, out var error)!;
        Assert.Equal("", error);
        Assert.Equal(300, c.frames);
        Assert.Equal("out/shot.png", c.screenshot);
        Assert.Equal((800, 600), (c.width, c.height));
        Assert.Equal(-7, c.seed);
        Assert.Equal("p.json", c.prefs);
        Assert.Equal("title", c.scene);
        Assert.False(c.headless);
        Assert.False(c.msaa);
        // Anti-aliasing has three states: on, off, and null when the option was not given.
        Assert.Null(CommandLine.Parse(Array.Empty<string>(), out _)!.msaa);
        Assert.True(c.vsync);
        // Parsed on its own, because a row further down expects --course to be refused together
        // with --scene.
        Assert.Equal("ChasmCourse", CommandLine.Parse(new[] { "--course", "ChasmCourse" }, out _)!.course);
        var end = CommandLine.Parse(new[] { "--end-after", "GameOver:600" }, out _)!;
        Assert.Equal((Sandrift.Core.GameState.GameOver, 600), (end.endAfterState, end.endAfterFrames));
        Assert.Null(c.endAfterState);
    }

    [Fact]
    public void DefaultsAreTheSplashAtHd()
    {
        var c = CommandLine.Parse(Array.Empty<string>(), out _)!;
        // A frame count of 0 comes only from the default, since "--frames 0" is refused.
        Assert.Equal((1280, 720, 0, "splash"), (c.width, c.height, c.frames, c.scene));
        Assert.Null(c.seed);
    }

    /// <summary>
    /// The state in --end-after must be an exact name. "5" and "gameover" are listed because enum
    /// parsing in .NET accepts digits, and can ignore case, unless the parser rules that out.
    /// </summary>
    [Theory]
    [InlineData("--fast")]
    [InlineData("--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "1280x")]
    [InlineData("--size", "10x10")]
    [InlineData("--seed", "1.5")]
    [InlineData("--screenshot")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--vsync", "yes")]
    [InlineData("--course")]
    [InlineData("--course", "../../scenes/main")]
    [InlineData("--course", "world/ScriptedTerrain")]
    [InlineData("--course", "ScriptedTerrain", "--scene", "demo")]
    [InlineData("--end-after", "GameOver")]
    [InlineData("--end-after", "GameOver:0")]
    [InlineData("--end-after", "GameOver:x")]
    [InlineData("--end-after", ":600")]
    [InlineData("--end-after", "Crashed:600")]
    [InlineData("--end-after", "5:600")]
    [InlineData("--end-after", "gameover:600")]
    public void MalformedOrUnknownOptionsFail(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.NotEqual("", error);
    }
}
