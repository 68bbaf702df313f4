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
    /// The quality to draw at: the command line's for this run, else the setting's. Auto starts its trials again;
    /// they run once the first frames (which compile and build) are behind.
    /// </summary>
    private void ChooseQuality()
    {
        chosenQuality = options.Quality ?? (RenderQuality)playerSettings!.Get(PlayerSettings.Quality);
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
