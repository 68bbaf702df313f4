/*
 * Guards the copying of component values, which is split between hand-typed copies and a
 * reflection plan. One test checks the copy of each listed class, another checks that the list and
 * the typed copies agree, and the last pins down which types count as plain values.
 */
using Skyrail.Platform.Effects;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Tests.Support;

namespace Skyrail.Platform.Tests.Scene;

public class ValueCopyTests
{
    /// <summary>
    /// A class in the engine's assembly that gains a typed copy needs an entry here, itself or a
    /// subclass, or the coverage test fails.
    /// </summary>
    private static readonly Type[] CheckedTypes =
    [
        typeof(RigidBody), typeof(SphereCollider), typeof(BoxCollider), typeof(CapsuleCollider), typeof(MeshRenderer),
        typeof(ParticleEffect),
    ];

    public static TheoryData<Type> Copied => new(CheckedTypes);

    [Theory]
    [MemberData(nameof(Copied))]
    public void A_copy_takes_over_every_authored_value_and_no_run_time_one(Type type)
    {
        Assert.Empty(ValueFieldCheck.Problems(type));
    }

    [Fact]
    public void Every_class_with_a_typed_copy_is_checked_and_its_copy_leaves_no_value_to_reflection()
    {
        var checkedTypes = CheckedTypes;
        foreach (var declaring in ValueCopies.Types.Where(t => t.Assembly == typeof(Engine).Assembly))
        {
            // A copy declared on a base class counts as checked when a listed type derives from
            // it.
            Assert.Contains(checkedTypes, t => declaring.IsAssignableFrom(t));
        }

        // The checked classes' plain values are all assigned by typed copies: reflection copies none of them.
        foreach (var type in checkedTypes)
        {
            // Only plain fields are held to this; other fields in the plan may still be left to
            // reflection.
            Assert.All(TemplateCloner.PlanFor(type).Where(f => ValueCopies.IsPlain(f.FieldType)), f => Assert.True(ValueCopies.Covers(f), $"{type.Name}.{f.Name}"));
        }
    }

    [Fact]
    public void A_struct_of_references_is_not_plain_and_runtime_and_reference_free_structs_are()
    {
        Assert.True(ValueCopies.IsPlain(typeof(float)));
        Assert.True(ValueCopies.IsPlain(typeof(System.Numerics.Vector3)));
        Assert.True(ValueCopies.IsPlain(typeof(Color)));
        Assert.False(ValueCopies.IsPlain(typeof(string)));
        Assert.False(ValueCopies.IsPlain(typeof(InstantiateTests.Slot)));
    }
}
