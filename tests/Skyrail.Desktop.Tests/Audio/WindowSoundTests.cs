/*
 * Runs the built game as a child process on a virtual X display and judges its sound handling only
 * by the exit code and the printed lines. Each test skips itself where the machine lacks what it
 * needs, then calls Play, which returns both for 240 frames of autoplay. The temporary folder
 * holds the game's data and any substitute home; xUnit builds a new instance per test, so Dispose
 * removes it after each one.
 */
using Skyrail.Desktop.Tests.Smoke;
using Skyrail.Desktop.Tests.Support;

namespace Skyrail.Desktop.Tests.Audio;

/// <summary>
/// The game in a real window under a virtual screen, heard through whatever sound device the machine has: none (a
/// bare Xvfb box), or ALSA's null device, which takes the stream and discards it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSoundTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string folder = TempFolder.NewPath("skyrail-sound");

    public WindowSoundTests() => Directory.CreateDirectory(folder);

    public void Dispose() => TempFolder.Delete(folder);

    /// <summary>
    /// A null soundHome leaves the inherited HOME, so the machine's own sound setup applies; a path
    /// replaces HOME for the child alone.
    /// </summary>
    private (int Code, string[] Lines) Play(string? soundHome)
    {
        using var screen = VirtualScreen.Start();
        var start = ChildProcess.StartInfo("dotnet");
        start.Environment["DISPLAY"] = screen.Display;
        if (soundHome is not null)
        {
            start.Environment["HOME"] = soundHome;
        }

        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "skyrail.dll"), "--data-dir", Path.Combine(folder, "data"), "--frames", "240", "--autoplay" })
        {
            start.ArgumentList.Add(a);
        }

        var (code, stdout, stderr) = ChildProcess.Run(start, Timeout);
        // Standard output comes before standard error whatever order they were written in, so
        // tests can check which lines appear but not their timing across streams.
        return (code, (stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [SkippableFact]
    public void A_fight_in_the_window_says_at_most_one_line_about_sound_and_nothing_of_the_device_probe()
    {
        var why = VirtualScreen.Unavailable();
        Skip.If(why is not null, why);
        var (code, lines) = Play(soundHome: null);

        Assert.True(code == 0, $"the window exited {code}: {string.Join('\n', lines)}");
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal));
        var sound = lines.Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToArray();
        Assert.True(sound.Length <= 1, string.Join('\n', sound));
        // Passes on an empty array too, which is the case where a device opened.
        Assert.All(sound, l => Assert.Equal("warning: no audio device (none could be opened): the game plays silently", l));
    }

    [SkippableFact]
    public void With_a_device_that_opens_the_fight_plays_through_it_without_a_word()
    {
        var why = VirtualScreen.Unavailable() ?? (File.Exists("/usr/share/alsa/alsa.conf") ? null : "ALSA is not installed here");
        Skip.If(why is not null, why);
        var home = Path.Combine(folder, "home");
        Directory.CreateDirectory(home);
        // ALSA reads .asoundrc from HOME, and the "!" replaces the default device instead of
        // merging with it.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
        var (code, lines) = Play(home);

        Assert.True(code == 0, $"the window exited {code}: {string.Join('\n', lines)}");
        Assert.DoesNotContain(lines, l => l.Contains("audio", StringComparison.OrdinalIgnoreCase) || l.StartsWith("ALSA lib", StringComparison.Ordinal));
    }
}
