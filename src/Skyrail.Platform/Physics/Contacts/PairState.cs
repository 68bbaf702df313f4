namespace Skyrail.Platform.Physics;

/// <summary>Touch state of two bodies: how many Jitter2 arbiters join them, and the step a sweep last found them touching.</summary>
internal struct PairState
{
    public int Arbiters;
    public long SweepStep;
}
