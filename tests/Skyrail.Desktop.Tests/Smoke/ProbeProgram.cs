using System.Numerics;
using Skyrail.Desktop.Window;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Rendering;

namespace Skyrail.Desktop.Tests.Smoke;

/// <summary>
/// The test assembly doubles as a tiny window program, so a test can open a real window in a child process
/// (under a virtual screen) on a scene whose picture it knows: `dotnet Skyrail.Desktop.Tests.dll probe OUT.png [single]`.
/// </summary>
public static class ProbeProgram
{
    public const int Width = 1280;
    public const int Height = 720;

    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[0] != "probe")
        {
            Console.Error.WriteLine("usage: Skyrail.Desktop.Tests probe OUT.png [single]");
            return 2;
        }

        var host = new WindowHost(new WindowOptions
        {
            Width = Width,
            Height = Height,
            Frames = 30,
            ScreenshotPath = args[1],
            Instancing = !(args.Length > 2 && args[2] == "single"),
            PauseOnFocusLoss = false,
        });
        var engine = new Engine(new EngineOptions { Clock = host.Clock, Input = host.Input });
        Build(engine);
        return host.Run(engine);
    }

    /// <summary>
    /// Camera at the origin looking along +z. A red box on the left, a blue one on the right, a green ground
    /// below, the sun high behind the camera. Nothing moves.
    /// </summary>
    public static void Build(Engine engine)
    {
        var camera = engine.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.5f, 0.7f, 0.95f);
        var sun = engine.CreateObject("Sun");
        sun.Transform.LocalRotation = MathEx.FromEulerDegrees(60, 20, 0);
        sun.AddComponent<DirectionalLight>();
        engine.CreateObject("Ambient").AddComponent<AmbientSettings>().Fog = false;

        Shape(engine, PrimitiveMesh.Plane, new Vector3(0, -2, 20), new Vector3(60, 0, 60), new Color(0.2f, 0.7f, 0.2f));
        Shape(engine, PrimitiveMesh.Box, new Vector3(-3, 0, 10), new Vector3(2, 2, 2), new Color(0.9f, 0.1f, 0.1f));
        Shape(engine, PrimitiveMesh.Box, new Vector3(3, 0, 10), new Vector3(2, 2, 2), new Color(0.1f, 0.2f, 0.9f));
        Shape(engine, PrimitiveMesh.Sphere, new Vector3(0, 2.5f, 12), new Vector3(1.5f), new Color(0.9f, 0.9f, 0.9f));
    }

    private static void Shape(Engine engine, PrimitiveMesh mesh, Vector3 position, Vector3 size, Color color)
    {
        var obj = engine.CreateObject(mesh.ToString());
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Size = size;
        renderer.SharedMaterial = new Material { Color = color };
    }
}
