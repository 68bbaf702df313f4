using Raylib_cs;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Settings;

namespace Skyrail.Desktop.Window;

/// <summary>The quality frames are drawn at: the command line's or the setting's, and auto's trials at the start.</summary>
public sealed partial class WindowHost
{
    /// <summary>Frames drawn before auto's trials start: the first ones compile shaders and build meshes.</summary>
    private const int AutoQualityFrom = 20;

    /// <summary>
    /// The settings store's key for what auto picked on this machine (0 off to 3 high): later runs draw at it at once,
    /// so the game looks the same from run to run; choosing Auto on the settings screen measures again.
    /// </summary>
    public const string AutoPickKey = "autoQuality";

    /// <summary>
    /// The quality to draw at: the command line's for this run, else the setting's. Auto starts its trials again;
    /// they run once the first frames (which compile and build) are behind.
    /// </summary>
    private void ChooseQuality(bool measureAgain = false)
    {
        chosenQuality = options.Quality ?? (RenderQuality)playerSettings!.Get(PlayerSettings.Quality);
        var store = playerSettings!.Store;
        if (chosenQuality == RenderQuality.Auto && !measureAgain && store.HasKey(AutoPickKey)
            && store.GetInt(AutoPickKey) is var kept and >= (int)RenderQuality.Off and <= (int)RenderQuality.High)
        {
            autoQuality = null;
            frameRenderer!.Quality = (RenderQuality)kept;
            frameRenderer.QualityNote = $"quality auto: {RenderQualities.NameOf((RenderQuality)kept)} (as measured before; choose Auto again to measure)";
            return;
        }

        if (chosenQuality == RenderQuality.Auto)
        {
            var hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            autoQuality = new AutoQuality(1f / (hz > 0 ? hz : 60));
            frameRenderer!.Quality = autoQuality.Current;
        }
        else
        {
            autoQuality = null;
            frameRenderer!.Quality = chosenQuality;
        }

        frameRenderer.QualityNote = QualityNote();
    }

    private void MeasureQuality(long drawn, double frameMs)
    {
        if (autoQuality is not { Picked: null } auto || drawn < AutoQualityFrom || paused)
        {
            return;
        }

        auto.Record((float)(frameMs / 1000.0));
        if (frameRenderer is not null && frameRenderer.Quality != auto.Current)
        {
            frameRenderer.Quality = auto.Current;
            frameRenderer.QualityNote = QualityNote();
        }

        if (auto.Picked is { } picked)
        {
            frameRenderer!.QualityNote = QualityNote();
            try
            {
                playerSettings?.Store.SetInt(AutoPickKey, (int)picked);
            }
            catch (IOException e)
            {
                game?.Log.Warning($"auto quality's pick was not saved: {e.Message}; the next run measures again");
            }
        }
    }

    /// <summary>What the designer overlay says of the quality: the one drawn, and for auto what it measured.</summary>
    private string QualityNote()
    {
        if (autoQuality is not { } auto)
        {
            return "quality " + RenderQualities.NameOf(chosenQuality);
        }

        var measured = string.Join(", ", auto.Medians.Select((m, i) => $"{RenderQualities.NameOf((RenderQuality)(3 - i))} {m * 1000f:0.0} ms"));
        return auto.Picked is { } picked
            ? $"quality auto: {RenderQualities.NameOf(picked)} ({measured})"
            : $"quality auto: trying {RenderQualities.NameOf(auto.Current)}";
    }
}
