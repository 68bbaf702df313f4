/*
 * Builds single-object cameras and shapes in a given engine and returns the added component, so a
 * test can adjust it further.
 */
using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Testing;

/// <summary>Small scenes built in code, for the renderer's and the rig's tests.</summary>
public static class TestScene
{
    /// <summary>
    /// The tag defaults to the main camera's; pass another when the scene needs a second camera
    /// that is not the main one.
    /// </summary>
    public static Camera AddCamera(Engine engine, Vector3 position, Quaternion rotation, float fieldOfView = 60f, string tag = Camera.MainCameraTag)
    {
        var obj = engine.CreateObject("Camera");
        obj.Tag = tag;
        obj.Transform.SetPositionAndRotation(position, rotation);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    public static MeshRenderer AddRenderer(
        Engine engine,
        Vector3 position,
        PrimitiveMesh mesh = PrimitiveMesh.Box,
        Vector3? size = null,
        Material? material = null,
        Transform? parent = null)
    {
        var obj = engine.CreateObject("Shape", parent);
        // Local to the parent: (1, 0, 0) under an unrotated, unscaled parent at (10, 0, 0) lands
        // at (11, 0, 0).
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Size = size ?? Vector3.One;
        // Without a material the renderer keeps whatever it started with.
        if (material is not null)
        {
            renderer.SharedMaterial = material;
        }

        return renderer;
    }
}
