using Skyrail.Game.Tests.Support;
using Skyrail.Game.UI;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;

namespace Skyrail.Game.Tests.Framing;

/// <summary>What the tests of the view over the shipped levels share: the levels, the reticle, stepping to a moment.</summary>
public static class ShippedFraming
{
    public const int Width = 1280;
    public const int Height = 720;

    // Layers a gun shot's path is checked against: all but what rays skip, the shots themselves and the craft.
    public static readonly int ShotPathMask = ~(Layers.Mask(2) | Layers.Mask(3) | Layers.Mask(8));

    /// <summary>The indices of the game's level list.</summary>
    public static TheoryData<int> ListedLevels()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < 12; i++)
        {
            data.Add(i);
        }

        return data;
    }

    /// <summary>The reticle of the loaded interface.</summary>
    public static RectTransform Reticle(Engine engine) =>
        Authored.Get<RectTransform>(engine.FindObjectsOfType<UIManager>().Single(), "aim");

    /// <summary>Steps the engine until <paramref name="done"/> holds, at most <paramref name="seconds"/> of 1/60 s frames.</summary>
    public static void StepUntil(Engine engine, Func<bool> done, string what, int seconds = 60)
    {
        for (var i = 0; i < 60 * seconds && !done(); i++)
        {
            engine.Step();
        }

        Assert.True(done(), $"{what}: not reached after {seconds} s");
    }

    /// <summary>An object's place in its tree, "Root/Child/Piece", as a failure names it.</summary>
    public static string PathOf(GameObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }
}
