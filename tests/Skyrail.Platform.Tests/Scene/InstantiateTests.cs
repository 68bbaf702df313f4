/*
 * Tests how Instantiate turns a template tree into a live one. Holder carries the kinds of field a
 * copy must handle, and the first test compares them one by one between template and copy. The
 * other two use Probe and a shared Journal to see when the copy wakes and where it stands. The
 * journal is an asset, so template and copies write to the same one.
 */
using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Scene;

public class InstantiateTests
{
    public sealed class Shared : DataAsset
    {
        public int value;
    }

    /// <summary>
    /// A list inside a struct inside an array, so references must be followed through nested
    /// containers and not just in the fields of the behaviour.
    /// </summary>
    public struct Slot
    {
        public string name;
        public List<Holder> members;
    }

    public sealed class Holder : Behaviour, IAwake
    {
        public Holder? partner;
        public Transform? muzzle;
        public GameObject? outside;
        public Shared? data;
        public List<Holder> list = new();
        public Slot[] slots = Array.Empty<Slot>();
        /// <summary>
        /// Private, yet expected to be copied. The field below is public but marked NonSerialized,
        /// and the copy starts with 0 there.
        /// </summary>
        private float secret;
        [NonSerialized] public int runtimeOnly;
        public bool awokeWithPartnerCopied;

        public float Secret { get => secret; set => secret = value; }

        /// <summary>
        /// Notes at waking time whether partner already points away from the template. Checking
        /// after the call would miss a copy that wakes first and has its references mended later.
        /// </summary>
        public void Awake() => awokeWithPartnerCopied = partner is null || !partner.GameObject.IsTemplate;
    }

    [Fact]
    public void References_inside_the_tree_point_at_the_copy_and_outside_ones_are_kept()
    {
        var engine = new Engine();
        var asset = new Shared { value = 3 };
        var scenery = engine.CreateObject("scenery");
        var template = engine.CreateTemplate("unit");
        var arm = engine.CreateTemplate("arm", template.Transform);
        var muzzle = engine.CreateTemplate("muzzle", arm.Transform);
        var body = template.AddComponent<Holder>();
        var armHolder = arm.AddComponent<Holder>();
        body.partner = armHolder;
        body.muzzle = muzzle.Transform;
        body.outside = scenery;
        body.data = asset;
        body.list.Add(armHolder);
        // The list names the arm's holder and the body itself, so the copy must resolve a
        // reference to its own root as well as one to a child.
        body.slots = new[] { new Slot { name = "s", members = new List<Holder> { armHolder, body } } };
        body.Secret = 7;
        body.runtimeOnly = 9;

        // Called with a component, Instantiate copies the whole tree around it and returns the
        // matching component of the copy.
        var copy = engine.Instantiate(body);

        var copyArm = copy.Transform.GetChild(0).GetComponent<Holder>()!;
        Assert.NotSame(body, copy);
        Assert.Same(copyArm, copy.partner);
        Assert.Same(copy.Transform.GetChild(0).GetChild(0), copy.muzzle);
        Assert.Same(scenery, copy.outside);
        Assert.Same(asset, copy.data);
        Assert.Equal(new[] { copyArm }, copy.list);
        Assert.NotSame(body.list, copy.list);
        Assert.Equal(new[] { copyArm, copy }, copy.slots[0].members);
        Assert.NotSame(body.slots[0].members, copy.slots[0].members);
        Assert.Equal(7, copy.Secret);
        Assert.Equal(0, copy.runtimeOnly);
        Assert.True(copy.awokeWithPartnerCopied);
        Assert.False(copy.GameObject.IsTemplate);
        // Copying must read the template without redirecting its own references.
        Assert.Same(armHolder, body.partner);
    }

    [Fact]
    public void The_copy_wakes_inside_the_call_at_the_template_pose_or_the_given_one()
    {
        var engine = new Engine();
        var journal = new Journal();
        var template = engine.CreateTemplate("t");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        template.AddComponent<Probe>().Journal = journal;
        engine.CreateTemplate("inner", template.Transform).AddComponent<Probe>().Journal = journal;

        var atOwnPose = engine.Instantiate(template);
        // Read before any step, so the notes were made inside the call. The parent is awake and
        // enabled before its child begins.
        Assert.Equal(new[] { "t.Awake", "t.OnEnable", "inner.Awake", "inner.OnEnable" }, journal);
        Assert.Equal(new Vector3(1, 2, 3), atOwnPose.Transform.Position);

        var placed = engine.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Equal(new Vector3(5, 0, 0), placed.Transform.Position);
        // The inner object has no offset of its own, so it lands where its parent is placed.
        Assert.Equal(new Vector3(5, 0, 0), placed.Transform.GetChild(0).Position);
        engine.Step();
        // Start waits for the step. Two copies give two notes, and the template itself adds none.
        Assert.Equal(2, journal.Count(j => j == "t.Start"));
    }

    [Fact]
    public void Inactive_parts_of_the_template_stay_inactive_and_asleep_in_the_copy()
    {
        var engine = new Engine();
        var journal = new Journal();
        var template = engine.CreateTemplate("t");
        var off = engine.CreateTemplate("off", template.Transform);
        off.AddComponent<Probe>().Journal = journal;
        off.SetActive(false);

        var copy = engine.Instantiate(template);
        // Not even Awake has run for the inactive child. It comes with the first activation below,
        // followed by OnEnable.
        Assert.Empty(journal);
        copy.Transform.GetChild(0).GameObject.SetActive(true);
        Assert.Equal(new[] { "off.Awake", "off.OnEnable" }, journal);
    }
}
