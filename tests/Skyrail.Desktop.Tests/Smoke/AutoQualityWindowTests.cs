using System.Text.Json;
using Skyrail.Desktop.Tests.Support;

namespace Skyrail.Desktop.Tests.Smoke;

/// <summary>The real program at the default quality (auto) in a window: it measures, picks and keeps the pick for the next run.</summary>
[Collection(WindowCollection.Name)]
public sealed class AutoQualityWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);
    private readonly string folder = TempFolder.NewPath("skyrail-auto");

    public void Dispose() => TempFolder.Delete(folder);

    [SkippableFact]
    public void Auto_measures_at_the_start_keeps_its_pick_and_a_second_run_draws_at_it()
    {
        var why = VirtualScreen.NoServer();
        Skip.If(why is not null, why);
        var program = Path.Combine(AppContext.BaseDirectory, "skyrail.dll");
        var data = Path.Combine(folder, "data");
        using var screen = VirtualScreen.Start(ServerReset.Never);
        // High, medium and low are each tried for 32 frames after the first 20: 120 frames always reach a pick.
        var (code, output) = screen.RunOn(program, ["--frames", "130", "--data-dir", data], Timeout);
        Assert.True(code == 0, $"the program exited {code}: {output}");
        var picked = Picked(data);
        Assert.InRange(picked, 0, 3);

        (code, output) = screen.RunOn(program, ["--frames", "40", "--data-dir", data], Timeout);
        Assert.True(code == 0, $"the second run exited {code}: {output}");
        Assert.Equal(picked, Picked(data));
    }

    private static int Picked(string data)
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.True(settings.RootElement.TryGetProperty("autoQuality", out var value), $"settings.json holds no autoQuality: {settings.RootElement}");
        return value.GetInt32();
    }
}
