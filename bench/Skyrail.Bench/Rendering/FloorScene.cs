using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyrail.Desktop.Rendering;
using Skyrail.Platform.Loop;

namespace Skyrail.Bench.Rendering;

/// <summary>
/// The floor under a level's frame rate: the triangles the game draws at a moment (the same meshes at the same
/// transforms through the same view, the same faces culled), drawn by a bare Raylib-cs window with raylib's default
/// shader, one mesh draw each, nothing of the game in the loop. What the software rasteriser needs for those triangles
/// alone; the game's frame can only approach it.
/// </summary>
internal sealed class FloorScene
{
    private const int CullFront = 0;

    private readonly List<(int Mesh, Matrix4x4 Model)> draws = new();
    private Matrix4x4 viewProjection;

    public int Triangles { get; private set; }

    public int Draws => draws.Count;

    /// <summary>Particles the game drew beside those triangles (the floor leaves them out).</summary>
    public int Particles { get; private set; }

    /// <summary>What <paramref name="engine"/> draws now on a <paramref name="width"/> by <paramref name="height"/> screen, as the window's renderer sees it.</summary>
    public static FloorScene Capture(Engine engine, int width, int height)
    {
        var builder = new DrawListBuilder();
        builder.Build(engine, width, height);
        var scene = new FloorScene { viewProjection = builder.Frame.ViewProjection, Particles = builder.Particles.Count };
        for (var m = 0; m < builder.List.MeshCount; m++)
        {
            var instances = builder.List.Instances(m);
            if (instances.IsEmpty)
            {
                continue;
            }

            var triangles = MeshCatalog.Build(m).TriangleCount;
            foreach (ref readonly var instance in instances)
            {
                scene.draws.Add((m, instance.Model));
                scene.Triangles += triangles;
            }
        }

        return scene;
    }

    /// <summary>Opens a bare 1280x720 window, draws the captured triangles <paramref name="frames"/> times unthrottled, and answers the median frame's rate.</summary>
    public double MedianFps(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(1280, 720, "Skyrail floor scene");
        Raylib.SetTargetFPS(0);
        var meshes = new Dictionary<int, Mesh>();
        try
        {
            foreach (var (index, _) in draws)
            {
                if (!meshes.ContainsKey(index))
                {
                    meshes[index] = GpuMesh.Upload(MeshCatalog.Build(index));
                }
            }

            var material = Raylib.LoadMaterialDefault();
            var times = new double[frames];
            var start = Stopwatch.GetTimestamp();
            for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.SkyBlue);
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetMatrixProjection(Matrix4x4.Identity);
                // Raylib-cs hands a matrix to raylib as raylib lays it out: the transpose of System.Numerics' own.
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewProjection));
                Rlgl.EnableDepthTest();
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullFront);
                foreach (var (index, model) in draws)
                {
                    Raylib.DrawMesh(meshes[index], material, Matrix4x4.Transpose(model));
                }

                Rlgl.SetCullFace(1);
                Rlgl.DisableDepthTest();
                Raylib.EndDrawing();
                var now = Stopwatch.GetTimestamp();
                times[f] = Stopwatch.GetElapsedTime(start, now).TotalMilliseconds;
                start = now;
            }

            Array.Sort(times);
            return 1000 / times[frames / 2];
        }
        finally
        {
            foreach (var mesh in meshes.Values)
            {
                Raylib.UnloadMesh(mesh);
            }

            Raylib.CloseWindow();
        }
    }
}
