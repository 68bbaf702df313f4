namespace Skyrail.Platform.Rendering;

/// <summary>A component that shows designer drawings while the designer overlay is on.</summary>
public interface IDrawGizmos
{
    void OnDrawGizmos(Gizmos gizmos);
}
