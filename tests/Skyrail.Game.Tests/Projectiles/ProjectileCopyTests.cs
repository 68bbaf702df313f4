/*
 * Checks by reflection what Engine.Instantiate carries over on a Projectile. The test gives each
 * selected field of a template's shot a made-up value, clones the template and compares the copy
 * field by field: with the source where the field is authored, with a newly constructed Projectile
 * where it is marked NonSerialized. A new field of a selected type joins the check by itself.
 */
using System.Numerics;
using System.Reflection;
using Skyrail.Game.Projectiles;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Loop;

namespace Skyrail.Game.Tests.Projectiles;

[Collection(GameStatics.Name)]
public class ProjectileCopyTests
{
    [Fact]
    public void A_copied_shot_takes_over_every_authored_value_and_no_run_time_one()
    {
        var engine = new Engine(new EngineOptions());
        try
        {
            var template = engine.CreateTemplate("Shot");
            template.SetActive(false);
            var source = template.AddComponent<Projectile>();
            var fresh = new Projectile();
            var fields = typeof(Projectile).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly && (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(Vector3)))
                .ToList();
            var k = 0;
            foreach (var field in fields)
            {
                var current = field.GetValue(fresh);
                // Counting k up makes floats and vectors differ from field to field, so a value
                // that lands in the wrong field shows: a float at k = 2 gets 3.25. An enum needs a
                // value other than its default.
                object made = field.FieldType switch
                {
                    _ when field.FieldType == typeof(float) => 1.25f + k,
                    _ when field.FieldType == typeof(bool) => !(bool)current!,
                    _ when field.FieldType == typeof(Vector3) => new Vector3(k, 1, 2),
                    _ => Enum.GetValues(field.FieldType).Cast<object>().First(v => !v.Equals(current)),
                };
                field.SetValue(source, made);
                k++;
            }

            var copy = engine.Instantiate(template).GetComponent<Projectile>()!;
            foreach (var field in fields)
            {
                var authored = !field.IsDefined(typeof(NonSerializedAttribute), false);
                Assert.True(Equals(authored ? field.GetValue(source) : field.GetValue(fresh), field.GetValue(copy)), $"{field.Name} ({(authored ? "authored" : "run-time")})");
            }

            // An empty list would pass the loop above with nothing compared; this known field
            // proves the filter finds something.
            Assert.Contains(fields, f => f.Name == "maxDistanceToReturnInPool");
        }
        finally
        {
            engine.Physics.Dispose();
        }
    }
}
