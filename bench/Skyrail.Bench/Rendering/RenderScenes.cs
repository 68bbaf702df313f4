/*
 * Fills an engine with a camera, lights, a ground and a grid of boxes, without reading any
 * content. The layout follows from the count alone, with nothing random, so equal counts give
 * equal scenes and their timings can be compared. Nothing is cleared first: a second call on the
 * same engine adds a second set.
 */
using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Rendering;

namespace Skyrail.Bench.Rendering;

/// <summary>Scenes built in code for measuring the renderer.</summary>
internal static class RenderScenes
{
    /// <summary>
    /// A lit ground with <paramref name="count"/> equal boxes in a square grid ahead of the camera, in a few
    /// shared materials, all in view.
    /// </summary>
    public static void Boxes(Engine engine, int count)
    {
        AddCameraAndLight(engine, new Vector3(0, 22, -28), MathEx.FromEulerDegrees(32, 0, 0));
        var ground = engine.CreateObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = PrimitiveMesh.Plane;
        ground.Size = new Vector3(400, 0, 400);
        ground.SharedMaterial = new Material { Color = new Color(0.36f, 0.5f, 0.32f) };

        Material[] palette =
        [
            new() { Color = new Color(0.8f, 0.3f, 0.25f) },
            new() { Color = new Color(0.3f, 0.45f, 0.85f) },
            new() { Color = new Color(0.85f, 0.75f, 0.3f) },
            new() { Color = new Color(0.6f, 0.6f, 0.65f) },
        ];
        // The smallest square that holds them all: 5000 gives 71 columns, with 30 boxes in the
        // last row. A count of 0 gives side 0, but the loop that divides by it then never runs.
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            var box = engine.CreateObject("Box");
            var (row, column) = Math.DivRem(i, side);
            // For 5000 boxes x runs from -42.6 to 41.4 and z from -14.2 to 69.8. The 1.2 spacing
            // exceeds the 1.13 diagonal of a 0.8 box, so turned neighbours don't overlap.
            box.Transform.LocalPosition = new Vector3((column - side / 2f) * 1.2f, 0.4f, row * 1.2f - side * 0.2f);
            // Turns step by 7 degrees and wrap below 90: box 12 gets 84, box 13 gets 1.
            box.Transform.LocalRotation = MathEx.FromEulerDegrees(0, i * 7 % 90, 0);
            var renderer = box.AddComponent<MeshRenderer>();
            renderer.Size = new Vector3(0.8f);
            // Boxes four apart share one material object, so the count never adds materials.
            renderer.SharedMaterial = palette[i % palette.Length];
        }
    }

    private static void AddCameraAndLight(Engine engine, Vector3 cameraPosition, Quaternion cameraRotation)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.SetPositionAndRotation(cameraPosition, cameraRotation);
        cameraObject.AddComponent<Camera>();
        var sun = engine.CreateObject("Sun");
        sun.Transform.LocalRotation = MathEx.FromEulerDegrees(50, -30, 0);
        sun.AddComponent<DirectionalLight>();
        engine.CreateObject("Ambient").AddComponent<AmbientSettings>();
    }
}
