/*
 * Holds damage and waves as a data asset, which JSON declares with type "Tuning" and units
 * reference by path.
 */
using System.ComponentModel;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Content;

[AssetMenu("Test/Tuning", DefaultFileName = "TuningTable")]
public sealed class Tuning : DataAsset
{
    [Description("Damage of one hit")]
    public float damage;

    public List<Wave> waves = new();
}
