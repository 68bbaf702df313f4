using System.Numerics;
using Skyrail.Platform.Collections;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Rendering;

/// <summary>
/// Draws a primitive mesh at its object's transform with a material per slot. Primitives have one surface,
/// so the first present material shows; the other slots are kept for code that swaps whole arrays.
/// </summary>
public sealed class MeshRenderer : Behaviour, IOnEnable, IOnDisable, ISlotted, IReusable
{
    private PrimitiveMesh mesh = PrimitiveMesh.Box;
    private Vector3 center;
    private Vector3 size = Vector3.One;
    private Material?[] materials = [];

    // Slot in the engine's list of drawn renderers; -1 while not drawn.
    [NonSerialized]
    private int slot = -1;

    /// <summary>The authored values a copy takes over (registered with the template cloner).</summary>
    internal static void CopyValues(MeshRenderer from, MeshRenderer to)
    {
        to.mesh = from.mesh;
        to.center = from.center;
        to.size = from.size;
        to.FlashEmission = from.FlashEmission;
        to.Scorched = from.Scorched;
    }

    int ISlotted.Slot
    {
        get => slot;
        set => slot = value;
    }

    public PrimitiveMesh Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    /// <summary>Offset of the mesh's centre from the object's origin, in local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => center = value;
    }

    /// <summary>The mesh's bounding box in local space (diameter and height for round shapes).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!(value.X >= 0 && value.Y >= 0 && value.Z >= 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"the size of {this} must not be negative");
            }

            size = value;
        }
    }

    /// <summary>
    /// A copy of the material array: changing its slots changes nothing until the array is assigned back.
    /// Assigning stores a copy of the given array.
    /// </summary>
    public Material?[] Materials
    {
        get => (Material?[])materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            materials = (Material?[])value.Clone();
        }
    }

    public int MaterialCount => materials.Length;

    /// <summary>The material of the first slot; setting it gives a renderer without slots one slot.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0)
            {
                materials = [value];
            }
            else
            {
                materials[0] = value;
            }
        }
    }

    public Material? GetMaterial(int slot) => materials[slot];

    /// <summary>The material that is drawn: the first one present, or none (the renderer's default look).</summary>
    public Material? DrawnMaterial
    {
        get
        {
            foreach (var m in materials)
            {
                if (m.IsPresent())
                {
                    return m;
                }
            }

            return null;
        }
    }

    /// <summary>Glow added to the drawn material's emission, as a hit flash; black adds nothing. The materials stay as they are.</summary>
    public Color FlashEmission { get; set; } = Color.Black;

    /// <summary>
    /// Drawn as wreckage: its own colour darkened and scorched (above the lowest quality). The materials stay as they are.
    /// </summary>
    public bool Scorched { get; set; }

    /// <summary>
    /// How light the renderer is drawn, 0 (black) to 1 (as its material is): its colour and emission times this, a
    /// look such as a sleeping or worn unit's, which the materials never hold. The flash is added on top.
    /// </summary>
    public float Shade
    {
        get => shade;
        set => shade = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
    }

    [NonSerialized]
    private float shade = 1f;

    /// <summary>
    /// How opaque the renderer is drawn, 0 to 1, over its material's own alpha; below 1 it is drawn blended over
    /// the scene after everything opaque. The materials stay as they are.
    /// </summary>
    public float Opacity
    {
        get => opacity;
        set => opacity = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
    }

    [NonSerialized]
    private float opacity = 1f;

    /// <summary>Not drawn (switched off before it was pooled), and drawn opaque as a new renderer is; the copy sets the rest.</summary>
    public void ResetForReuse()
    {
        slot = -1;
        opacity = 1f;
        FlashEmission = Color.Black;
    }

    public void OnEnable() => Engine.Rendering.Add(this);

    public void OnDisable() => Engine.Rendering.Remove(this);
}
