/*
 * Holds one track's keys as arrays sharing an index and interpolates between the two keys around a
 * time. Sample relies on CompiledController.CheckKeys having rejected empty, null or unordered
 * keys before construction.
 */
using System.Numerics;
using Skyrail.Platform.Mathematics;

namespace Skyrail.Platform.Animation;

/// <summary>A pose track as parallel arrays, sampled without allocating.</summary>
internal sealed class CompiledTrack
{
    private readonly float[] times;
    private readonly Vector3[] positions;
    private readonly Quaternion[] rotations;
    private readonly Vector3[] scales;

    public CompiledTrack(IReadOnlyList<PoseKey> keys)
    {
        times = new float[keys.Count];
        positions = new Vector3[keys.Count];
        rotations = new Quaternion[keys.Count];
        scales = new Vector3[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            times[i] = keys[i].Time;
            positions[i] = keys[i].Position;
            rotations[i] = Quaternion.Normalize(keys[i].Rotation);
            scales[i] = keys[i].Scale;
        }
    }

    public void Sample(float t, out PoseOffset offset)
    {
        var last = times.Length - 1;
        if (t <= times[0] || last == 0)
        {
            offset = new PoseOffset(positions[0], rotations[0], scales[0]);
            return;
        }

        if (t >= times[last])
        {
            offset = new PoseOffset(positions[last], rotations[last], scales[last]);
            return;
        }

        // Both ends are handled above, so t lies between them and the search stops at the last key
        // or earlier.
        var i = 1;
        while (times[i] < t)
        {
            i++;
        }

        var span = times[i] - times[i - 1];
        // With keys at 0.2 and 0.6, t = 0.3 gives 0.1 / 0.4 = 0.25. For keys at 0, 0.5, 0.5, 1, t
        // = 0.5 yields the first of the pair and later times start from the second.
        var f = span > 0 ? (t - times[i - 1]) / span : 1f;
        offset = new PoseOffset(
            Vector3.Lerp(positions[i - 1], positions[i], f),
            MathEx.Nlerp(rotations[i - 1], rotations[i], f),
            Vector3.Lerp(scales[i - 1], scales[i], f));
    }
}
