namespace Skyrail.Platform.Scene;

/// <summary>
/// A component that can put its run-time state back as a newly made one has it. A template whose every component is
/// one is pooled: a removed copy of it goes back to the template's pool and the next copy is that object again, its
/// authored values copied anew and its wake-ups run as for a new copy.
/// </summary>
public interface IReusable
{
    /// <summary>
    /// Puts every field that a copy does not take over from the template back to the value a new instance has. Runs
    /// on a removed copy (its destroy handlers have run) just before it is handed out again.
    /// </summary>
    void ResetForReuse();
}
