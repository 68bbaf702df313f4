/*
 * Checks that rendering components written as JSON text come through the content loader into a
 * running engine and on into a draw list. Content writes a small project under root and loads it,
 * so both tests start from the same files. One test instantiates the prefab and compares the
 * engine's state and one drawn instance with the JSON; the other adds a prefab with a bad value
 * and reads the validator's messages. xUnit builds a new instance for each test, so root is not
 * shared between them, and Dispose deletes it.
 */
using System.Numerics;
using Skyrail.Desktop.Rendering;
using Skyrail.Platform.Content;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;

namespace Skyrail.Desktop.Tests.Rendering;

/// <summary>The rendering components as level designers write them, read by the content loader and drawn.</summary>
public sealed class RenderingContentTests : IDisposable
{
    private readonly string root = TempFolder.NewPath("skyrail-render-content");

    public void Dispose() => TempFolder.Delete(root);

    private void Write(string path, string text)
    {
        // The path is relative to root. The parent folder is made first because File.WriteAllText
        // does not create folders.
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private ContentLibrary Content()
    {
        // firstScene names Boot, so an empty scene of that name is written next to it.
        Write("project.json", """{ "layers": ["Default"], "tags": ["Untagged", "MainCamera"], "firstScene": "Boot" }""");
        Write("scenes/Boot.json", "[]");
        // The colour is given as hex and the emission as four numbers, so both ways of writing a
        // colour get read.
        Write("assets/materials/Ember.json", """{ "type": "Material", "color": "#ff8000", "emission": [0.5, 0.1, 0, 1] }""");
        Write("prefabs/View.json", """
            { "name": "View", "children": [
                { "name": "Main Camera", "tag": "MainCamera", "position": [0, 2, -10],
                  "components": [ { "type": "Camera", "fieldOfView": 50, "farClipPlane": 500, "backgroundColor": "#203040" },
                                  { "type": "FollowCameraRig", "positionDamping": 0.3, "snap": false } ] },
                { "name": "Sun", "rotation": [90, 0, 0],
                  "components": [ { "type": "DirectionalLight", "color": [1, 0.9, 0.8, 1], "intensity": 1.5 } ] },
                { "name": "Ambient", "components": [ { "type": "AmbientSettings", "skyColor": "#808080", "fog": false } ] },
                { "name": "Vcam", "components": [ { "type": "VirtualCamera", "priority": 3, "fieldOfView": 45 } ] },
                { "name": "Crate", "position": [0, 0, 5],
                  "components": [ { "type": "MeshRenderer", "mesh": "Capsule", "size": [1, 3, 1], "center": [0, 1.5, 0],
                                    "materials": ["@assets/materials/Ember", null] } ] } ] }
            """);
        return ContentLibrary.Load(root, new ComponentRegistry());
    }

    [Fact]
    public void Authored_rendering_components_load_and_draw_as_written()
    {
        var library = Content();
        var content = LibraryEngine.Attach(library);
        var engine = content.Engine;
        engine.Instantiate(content.GetTemplate("prefabs/View"));

        var camera = engine.Rendering.MainCamera!;
        // Each hex pair becomes a fraction of 255: #203040 gives 32/255, 48/255 and 64/255.
        Assert.Equal((50f, 500f, new Color(0x20 / 255f, 0x30 / 255f, 0x40 / 255f)), (camera.FieldOfView, camera.FarClipPlane, camera.BackgroundColor));
        Assert.Equal((1.5f, new Color(1, 0.9f, 0.8f)), (engine.Rendering.Sun!.Intensity, engine.Rendering.Sun.Color));
        Assert.False(engine.Rendering.Ambient!.Fog);
        Assert.Equal(3, engine.Rendering.LiveVirtualCamera!.Priority);

        var renderer = Assert.Single(engine.Rendering.Renderers);
        // MaterialCount is 2 although the second entry is null: an empty slot still counts.
        Assert.Equal((PrimitiveMesh.Capsule, new Vector3(1, 3, 1), new Vector3(0, 1.5f, 0), 2), (renderer.Mesh, renderer.Size, renderer.Center, renderer.MaterialCount));
        var ember = content.GetAsset<Material>("assets/materials/Ember");
        Assert.Same(ember, renderer.SharedMaterial);
        Assert.Equal(new Color(1, 0x80 / 255f, 0), ember.Color);

        var builder = new DrawListBuilder();
        builder.Build(engine, 1280, 720);
        // About 40 pixels wide from 15 units away: the coarse capsule.
        var capsule = MeshCatalog.Coarse(MeshCatalog.Resolve(PrimitiveMesh.Capsule, renderer.Size, out _));
        // The renderer has two material slots, yet one capsule instance is expected, and it
        // carries Ember's emission.
        var drawn = Assert.Single(builder.List.Instances(capsule).ToArray());
        Assert.Equal(new Vector4(0.5f, 0.1f, 0, 1), drawn.Emission);
        // The crate's position (0, 0, 5) plus the mesh centre (0, 1.5, 0) gives (0, 1.5, 5); the
        // comparer leaves room for rounding.
        Assert.Equal(new Vector3(0, 1.5f, 5), drawn.Model.Translation, new VectorComparer(1e-5f));
    }

    [Fact]
    public void An_out_of_range_field_of_view_is_a_content_problem()
    {
        // Called for the files it writes; the library it returns is not needed.
        Content();
        Write("prefabs/Bad.json", """{ "name": "Bad", "components": [ { "type": "Camera", "fieldOfView": 400 } ] }""");
        var problems = ContentLibrary.Validate(root, new ComponentRegistry());
        // One message must hold both the prefab's path and the field's name, so that a designer
        // can find the mistake.
        Assert.Contains(problems, p => p.Contains("prefabs/Bad") && p.Contains("fieldOfView"));
    }
}
