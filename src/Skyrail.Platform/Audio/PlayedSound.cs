using System.Numerics;

namespace Skyrail.Platform.Audio;

/// <summary>
/// One sound the game asked for: what, in which group, where (none for the interface and the ambient bed), and
/// when (the frame and game time). <see cref="Sequence"/> counts every request of the engine from 1.
/// </summary>
public readonly record struct PlayedSound(long Sequence, string Name, AudioGroup Group, Vector3? Position, long Frame, double Time);
