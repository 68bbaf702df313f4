/*
 * Records the order of lifecycle calls on a component; a hook runs only after its call is noted,
 * so anything it journals follows the probe's own entry.
 */
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Scene;

/// <summary>Writes every lifecycle call it receives into a shared journal, as "name.Call".</summary>
public sealed class Probe : Behaviour, IAwake, IOnEnable, IStart, IUpdate, ILateUpdate, IOnDisable, IOnDestroy
{
    /// <summary>
    /// Set from construction, so a call that comes before a test assigns its shared journal is
    /// still noted, only elsewhere.
    /// </summary>
    public Journal Journal = new();

    public Action<Probe>? OnAwake;
    public Action<Probe>? OnStart;
    public Action<Probe>? OnUpdate;

    private void Note(string call) => Journal.Add($"{GameObject.Name}.{call}");

    public void Awake()
    {
        Note("Awake");
        OnAwake?.Invoke(this);
    }

    public void OnEnable() => Note("OnEnable");

    public void Start()
    {
        Note("Start");
        OnStart?.Invoke(this);
    }

    public void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    public void LateUpdate() => Note("LateUpdate");

    public void OnDisable() => Note("OnDisable");

    public void OnDestroy() => Note("OnDestroy");
}
