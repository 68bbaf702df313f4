namespace Skyrail.Desktop.Rendering;

/// <summary>How finely a round mesh is drawn, chosen by how wide it is on screen.</summary>
internal enum MeshDetail
{
    Fine,
    Coarse,
    Rough,
}
