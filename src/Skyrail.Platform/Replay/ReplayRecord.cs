using Skyrail.Platform.Input;

namespace Skyrail.Platform.Replay;

/// <summary>One sample of a recording: a frame's duration with its input, or input sampled outside a frame.</summary>
public readonly record struct ReplayRecord(bool IsFrame, double Duration, InputState Input);
