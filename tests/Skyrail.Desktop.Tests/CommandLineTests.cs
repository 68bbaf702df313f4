namespace Skyrail.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var (o, error) = CommandLine.Parse(new[]
        {
            "--content", "c", "--data-dir", "d", "--headless", "--frames", "10", "--autoplay", "--levels", "3",
            "--seed", "-4", "--reset-progress", "--analytics-url", "http://127.0.0.1:9/e", "--screenshot", "s.png",
            "--fullscreen", "--width", "800", "--height", "600", "--validate",
        });
        Assert.Null(error);
        Assert.Equal(
            new CommandLineOptions
            {
                ContentDir = "c", DataDir = "d", Headless = true, Frames = 10, Autoplay = true, Levels = 3, Seed = -4, SeedGiven = true,
                ResetProgress = true, AnalyticsUrl = "http://127.0.0.1:9/e", Screenshot = "s.png", Fullscreen = true,
                Width = 800, Height = 600, Validate = true,
            },
            o);
    }

    [Theory]
    [InlineData("--bogus", "unknown option \"--bogus\"")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not \"0\"")]
    [InlineData("--frames ten", "--frames needs a whole number of at least 1, not \"ten\"")]
    [InlineData("--seed x", "--seed needs a whole number, not \"x\"")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--analytics-url file:///etc/passwd", "--analytics-url needs an http or https address, not \"file:///etc/passwd\"")]
    [InlineData("--analytics-url http://x --no-analytics", "--analytics-url and --no-analytics cannot be used together")]
    public void A_bad_argument_gives_one_line_naming_it(string line, string message)
    {
        var (o, error) = CommandLine.Parse(line.Split(' '));
        Assert.Null(o);
        Assert.Equal(message, error);
    }
}
