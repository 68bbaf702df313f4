using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Audio;

/// <summary>The ambient bed of a place: plays while its object is active, authored on a level's root with the kind of place.</summary>
public sealed class AmbientSound : Behaviour, IOnEnable, IOnDisable
{
    public PlaceKind place;

    public void OnEnable() => Engine.Audio.PlayAmbient(place);

    public void OnDisable() => Engine.Audio.StopAmbient(place);
}
