using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Loop;

/// <summary>
/// Stands in the lifecycle's lists where a removed component was, once that component is handed out again by its
/// template's pool and listed anew: always destroyed, attached to nothing, so every pass skips it.
/// </summary>
internal sealed class VacantSlot : Component, IUpdate, ILateUpdate
{
    public VacantSlot()
    {
        IsDestroyed = true;
    }

    public void Update()
    {
    }

    public void LateUpdate()
    {
    }
}
