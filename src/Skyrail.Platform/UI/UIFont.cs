using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.UI;

/// <summary>A TrueType font file under the content root, loaded by the window, so text looks the same on every machine.</summary>
[AssetMenu("UI/Font")]
public sealed class UIFont : DataAsset
{
    private string file = string.Empty;

    /// <summary>Path of the font relative to the content root, with its extension: "ui/fonts/DejaVuSans.ttf".</summary>
    public string File
    {
        get => file;
        set => file = value ?? throw new ArgumentNullException(nameof(value));
    }
}
