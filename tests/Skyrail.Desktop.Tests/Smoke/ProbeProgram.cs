using System.Globalization;
using System.Numerics;
using System.Reflection;
using Skyrail.Desktop.Window;
using Skyrail.Game.Designer;
using Skyrail.Game.Flow;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;

namespace Skyrail.Desktop.Tests.Smoke;

/// <summary>
/// The test assembly doubles as a tiny window program, so a test can open a real window in a child process
/// (under a virtual screen) on a scene whose picture it knows:
/// `dotnet Skyrail.Desktop.Tests.dll probe OUT.png [single | widgets | paused | settings [W H] | play-start | play]`: drawn one box at a
/// time, with interface widgets over the scene, with the pause overlay open over those widgets, the settings screen open, or the shipped
/// game under a scripted pointer (<see cref="PlayProbe"/>).
/// </summary>
public static class ProbeProgram
{
    public const int Width = 1280;
    public const int Height = 720;

    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[0] != "probe")
        {
            Console.Error.WriteLine("usage: Skyrail.Desktop.Tests probe OUT.png [single | widgets | paused | settings [W H] | overlay | overlay-off]");
            return 2;
        }

        var variant = args.Length > 2 ? args[2] : null;
        if (variant is "play" or "play-start")
        {
            return PlayProbe.Run(args[1], variant == "play");
        }

        // The settings screen may be looked at in another size: `settings WIDTH HEIGHT`.
        var (width, height) = variant == "settings" && args.Length > 4
            ? (int.Parse(args[3], CultureInfo.InvariantCulture), int.Parse(args[4], CultureInfo.InvariantCulture))
            : (Width, Height);
        var host = new WindowHost(new WindowOptions
        {
            Width = width,
            Height = height,
            Frames = 30,
            ScreenshotPath = args[1],
            Instancing = variant != "single",
            PauseOnFocusLoss = false,
            StartPaused = variant is "paused" or "settings",
            StartInSettings = variant == "settings",
            DesignerOverlay = variant == "overlay",
            // The probe's pictures are of the plain look unless a quality is the variant: `probe OUT.png medium`.
            Quality = RenderQualities.Parse(variant ?? string.Empty) ?? RenderQuality.Off,
        });
        var engine = new Engine(new EngineOptions { Clock = host.Clock, Input = host.Input });
        Build(engine);
        if (variant is "widgets" or "paused" or "settings")
        {
            BuildWidgets(engine);
        }

        if (variant is "overlay" or "overlay-off")
        {
            BuildDesignerMarks(engine);
        }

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

    /// <summary>
    /// At the 1280×720 reference: a red bar half filled from the left along the bottom-left (40 to 440 across, 40 to
    /// 80 up), a yellow square a quarter filled clockwise from the top in the top-right corner (1040 to 1240 across,
    /// 480 to 680 up), a blue sliced rounded panel at the bottom-right and a white title with a shadow at the top.
    /// </summary>
    public static void BuildWidgets(Engine engine)
    {
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var bar = Widget(engine, canvas.Transform, Vector2.Zero, Vector2.Zero, new(40, 40), new(400, 40)).AddComponent<Image>();
        (bar.Color, bar.ImageType, bar.FillMethod, bar.FillAmount) = (new Color(1, 0, 0), ImageType.Filled, FillMethod.Horizontal, 0.5f);
        var ring = Widget(engine, canvas.Transform, Vector2.One, Vector2.One, new(-40, -40), new(200, 200)).AddComponent<Image>();
        (ring.Color, ring.ImageType, ring.FillMethod, ring.FillAmount) = (new Color(1, 1, 0), ImageType.Filled, FillMethod.Radial, 0.25f);
        var panel = Widget(engine, canvas.Transform, new(1, 0), new(1, 0), new(-40, 40), new(240, 120)).AddComponent<Image>();
        (panel.Color, panel.ImageType, panel.Sprite) = (new Color(0.1f, 0.3f, 1f), ImageType.Sliced, new Sprite { File = "ui/sprites/Rounded.png", Border = new Vector4(24) });
        var title = Widget(engine, canvas.Transform, new(0.5f, 1), new(0.5f, 1), new(0, -20), new(600, 80)).AddComponent<TextLabel>();
        (title.Text, title.FontSize, title.ShadowColor) = ("Skyrail", 64f, new Color(0, 0, 0, 0.6f));
    }

    private static GameObject Widget(Engine engine, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = engine.CreateObject("Widget", parent).AddComponent<RectTransform>();
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta) = (anchor, anchor, pivot, position, size);
        return rect.GameObject;
    }

    /// <summary>
    /// For the designer overlay: a magenta point marker of radius 0.6 at (0, -1, 8), about 47 pixels round the
    /// screen point (640, 438), and a one-point path at (3, -0.5, 7), whose white "Finish" label sits near (907, 295).
    /// </summary>
    public static void BuildDesignerMarks(Engine engine)
    {
        var marker = engine.CreateObject("Marker");
        marker.Transform.Position = new Vector3(0, -1, 8);
        var point = marker.AddComponent<VisiblePoints>();
        SetField(point, "radius", 0.6f);
        SetField(point, "color", new Color(1, 0, 1));
        var path = engine.CreateObject("Path").AddComponent<SetPathDraw>();
        SetField(path, "isShowPointsNumber", true);
        SetField(path, "gizmoRadius", 0.2f);
        path.path = new List<Vector3> { new(3, -0.5f, 7) };
    }

    private static void SetField(object target, string name, object value) =>
        target.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.SetValue(target, value);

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
