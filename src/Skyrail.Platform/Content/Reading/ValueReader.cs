/*
 * Checks JSON against a field's type in Read, which picks a branch by type and comes back to
 * itself through ReadItems for list elements and through ReadFields for record fields, with the
 * path growing at each level. Lists, vectors and objects go on after a bad part, so one pass
 * reports all their bad parts, and only then return null. References become plans that hold a
 * node, template or asset plus a component index; nothing is built here. Fields must be read after
 * the files are loaded and the nodes' component types are known, because references are checked
 * against both.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Content;

/// <summary>
/// Turns JSON values into checked <see cref="ValuePlan"/>s for a field's type, reporting every mismatch with
/// its JSON path. A null result means a problem was reported (or follows from one reported earlier).
/// </summary>
internal sealed class ValueReader
{
    private readonly ComponentRegistry registry;
    private readonly ProblemList problems;
    /// <summary>
    /// These are read-only views of collections that ContentReader creates empty and fills after
    /// constructing this reader. They are kept by reference, so a lookup sees whatever has been
    /// loaded by the time a field is read.
    /// </summary>
    private readonly IReadOnlyDictionary<string, TemplateDocument> templates;
    private readonly IReadOnlyDictionary<string, AssetDocument> assets;
    private readonly IReadOnlySet<string> unreadable;

    /// <param name="unreadable">Asset paths whose files were reported already; references to them stay quiet.</param>
    public ValueReader(
        ComponentRegistry registry,
        ProblemList problems,
        IReadOnlyDictionary<string, TemplateDocument> templates,
        IReadOnlyDictionary<string, AssetDocument> assets,
        IReadOnlySet<string> unreadable)
    {
        this.registry = registry;
        this.problems = problems;
        this.templates = templates;
        this.assets = assets;
        this.unreadable = unreadable;
    }

    /// <summary>Every key of <paramref name="obj"/> but <paramref name="skip"/> names a content field of <paramref name="type"/>.</summary>
    public FieldValue[]? ReadFields(JsonElement obj, Type type, string path, ReadScope scope, IReadOnlySet<string>? skip = null)
    {
        // The keys accepted are those the registry lists by name for this type; each entry also
        // carries the range its value must meet.
        var fields = registry.FieldsOf(type).ByName;
        var result = new List<FieldValue>();
        // A bad key clears this flag but does not end the loop, so the remaining keys are still
        // checked and reported.
        var ok = true;
        foreach (var property in JsonText.Properties(obj, scope.File, path, problems))
        {
            // Skipped keys are neither read nor reported, which lets an object carry keys that are
            // not fields of the type.
            if (skip is not null && skip.Contains(property.Name))
            {
                continue;
            }

            var at = JsonText.Key(path, property.Name);
            if (!fields.TryGetValue(property.Name, out var field))
            {
                // Both cases reject the key. Looking for a field of that name anywhere in the
                // class tells a field that content may not set from a name that does not exist.
                problems.Add(scope.File, at, HasAnyField(registry.Registered(type), property.Name)
                    ? $"{type.Name} field {JsonText.Quote(property.Name)} is run-time state, not authored data"
                    : $"{type.Name} has no field {JsonText.Quote(property.Name)}");
                ok = false;
                continue;
            }

            // A JSON null that the type allows comes back as ValuePlan.Null, which is an object,
            // so it counts as a value here and not as a failure.
            if (Read(property.Value, field.FieldType, at, scope, field.Range) is { } value)
            {
                result.Add(new FieldValue(field.Field, value));
            }
            else
            {
                ok = false;
            }
        }

        // An object without keys gives an empty array, which is a success; only null means
        // failure. A repeated key is reported by Properties but does not clear the flag.
        return ok ? result.ToArray() : null;
    }

    /// <summary>
    /// The range reaches numbers, vector coordinates and, through ReadItems, the elements of lists
    /// and arrays. Booleans, strings, enums, rotations, colours, references and records do not use
    /// it.
    /// </summary>
    public ValuePlan? Read(JsonElement e, Type type, string path, ReadScope scope, RangeAttribute? range = null)
    {
        // Unwrapped first, so an int? follows the rules and range of int once null has been dealt
        // with. Besides nullable types, only references accept a JSON null.
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return e.ValueKind == JsonValueKind.Null ? ValuePlan.Null : Read(e, inner, path, scope, range);
        }

        // Engine objects are never written inline; content names them and ReadReference looks them
        // up.
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return ReadReference(e, type, path, scope);
        }

        if (type == typeof(bool))
        {
            return e.ValueKind switch
            {
                JsonValueKind.True => ValuePlan.Of(true),
                JsonValueKind.False => ValuePlan.Of(false),
                _ => Fail(scope, path, "true or false", e),
            };
        }

        // IntegerRange returns null for a type that is not an integer, so this call is both the
        // type test and the source of the limits.
        if (IntegerRange(type) is { } limits)
        {
            return ReadInteger(e, type, limits, path, scope, range);
        }

        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            return ReadReal(e, type, path, scope, range);
        }

        if (type == typeof(string))
        {
            return e.ValueKind == JsonValueKind.String ? ValuePlan.Of(e.GetString()!) : Fail(scope, path, "a string", e);
        }

        if (type.IsEnum)
        {
            // Names are matched exactly, case included, before Enum.Parse runs. Enum.Parse alone
            // would also accept a number such as "3" or a comma-separated list in one string.
            var names = Enum.GetNames(type);
            if (e.ValueKind == JsonValueKind.Array && type.IsDefined(typeof(FlagsAttribute), false))
            {
                // A set of flags: a list of member names, combined.
                ulong bits = 0;
                // Members worth 1 and 4 combine to 5, and an empty list gives 0. The first bad
                // item ends the loop, and the problem describes the whole list rather than that
                // item.
                foreach (var item in e.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.String || Array.IndexOf(names, item.GetString()) < 0)
                    {
                        return Fail(scope, path, $"a list of {string.Join(", ", names)}", e);
                    }

                    bits |= Convert.ToUInt64(Enum.Parse(type, item.GetString()!), System.Globalization.CultureInfo.InvariantCulture);
                }

                // Turns the combined bits back into a boxed value of the enum type itself, so the
                // field receives its own type and not a ulong.
                return ValuePlan.Of(Enum.ToObject(type, bits));
            }

            return e.ValueKind == JsonValueKind.String && Array.IndexOf(names, e.GetString()) >= 0
                ? ValuePlan.Of(Enum.Parse(type, e.GetString()!))
                : Fail(scope, path, $"one of {string.Join(", ", names)}", e);
        }

        // Each vector type asks for exactly its own number of coordinates, and the field's range
        // is applied to every one of them.
        if (type == typeof(Vector2))
        {
            return Numbers(e, 2, "[x, y]", path, scope, range) is { } v ? ValuePlan.Of(new Vector2(v[0], v[1])) : null;
        }

        if (type == typeof(Vector3))
        {
            return Numbers(e, 3, "[x, y, z]", path, scope, range) is { } v ? ValuePlan.Of(new Vector3(v[0], v[1], v[2])) : null;
        }

        if (type == typeof(Vector4))
        {
            return Numbers(e, 4, "[x, y, z, w]", path, scope, range) is { } v ? ValuePlan.Of(new Vector4(v[0], v[1], v[2], v[3])) : null;
        }

        // A rotation is authored as three angles, not as the four components of a quaternion. The
        // range is not passed on.
        if (type == typeof(Quaternion))
        {
            return Numbers(e, 3, "[x, y, z] (Euler angles in degrees)", path, scope) is { } v
                ? ValuePlan.Of(MathEx.FromEulerDegrees(v[0], v[1], v[2]))
                : null;
        }

        if (type == typeof(Color))
        {
            return ReadColor(e, path, scope);
        }

        // Only one-dimensional arrays enter here; an int[][] does too, with int[] as the element
        // type that Read then handles. The shape is looked up before the items are read, so an
        // array type without one gives a single problem and not one for each item.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            if (!ValueShapes.TryGet(type, out var arrayShape))
            {
                return CannotWrite(type, path, scope);
            }

            return ReadItems(e, type.GetElementType()!, path, scope, range) is { } items ? ValuePlan.ArrayOf(arrayShape, items) : null;
        }

        // Matches List<T> itself, not interfaces such as IList<T> or classes derived from it.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (!ValueShapes.TryGet(type, out var listShape))
            {
                return CannotWrite(type, path, scope);
            }

            return ReadItems(e, type.GetGenericArguments()[0], path, scope, range) is { } items ? ValuePlan.ListOf(listShape, items) : null;
        }

        // Record fields bring their own ranges from the registry, so the outer range stops here.
        // The plan holds only the fields written in the JSON; the others keep what the shape's
        // Create gives them.
        if (IsRecord(type))
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                return Fail(scope, path, $"an object of {type.Name} fields", e);
            }

            return ReadFields(e, type, path, scope) is { } fields ? ValuePlan.RecordOf(ValueShapes.Of(type), fields) : null;
        }

        // Reached when no branch above takes the type, which is a problem with the field's type
        // and not with the JSON value.
        return CannotWrite(type, path, scope);
    }

    /// <summary>
    /// The result is null every time; the return type lets callers report and return in one
    /// statement.
    /// </summary>
    private ValuePlan? CannotWrite(Type type, string path, ReadScope scope)
    {
        problems.Add(scope.File, path, $"a {ValueShapes.Describe(type)} cannot be written in content");
        return null;
    }

    /// <summary>A value record (a plain class of ours) or a struct of ours: a JSON object of its fields.</summary>
    private static bool IsRecord(Type type) =>
        TemplateCloner.IsValueRecord(type)
        || (type.IsValueType && !type.IsPrimitive && !type.IsEnum && !type.IsGenericType
            && type.Namespace is { } ns && !ns.StartsWith("System", StringComparison.Ordinal));

    /// <summary>
    /// Asking a derived type for its fields leaves out the private fields of its base classes, so
    /// each class in the chain is searched for the fields it declares itself.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ValueShapes.BaseWalk)]
    private static bool HasAnyField([DynamicallyAccessedMembers(ValueShapes.Kept)] Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Reports and returns null every time, so it can stand as the failing arm of an expression.
    /// </summary>
    private ValuePlan? Fail(ReadScope scope, string path, string expected, JsonElement found)
    {
        problems.Add(scope.File, path, $"expected {expected}, found {JsonText.Describe(found)}");
        return null;
    }

    /// <summary>
    /// Decimal holds the bounds of all these types exactly, from long.MinValue up to
    /// ulong.MaxValue; a double would round the largest ones.
    /// </summary>
    private static (decimal Min, decimal Max)? IntegerRange(Type type) =>
        type == typeof(int) ? (int.MinValue, int.MaxValue)
        : type == typeof(long) ? (long.MinValue, long.MaxValue)
        : type == typeof(short) ? (short.MinValue, short.MaxValue)
        : type == typeof(byte) ? (byte.MinValue, byte.MaxValue)
        : type == typeof(sbyte) ? (sbyte.MinValue, sbyte.MaxValue)
        : type == typeof(ushort) ? (ushort.MinValue, ushort.MaxValue)
        : type == typeof(uint) ? (uint.MinValue, uint.MaxValue)
        : type == typeof(ulong) ? (ulong.MinValue, ulong.MaxValue)
        : null;

    private ValuePlan? ReadInteger(JsonElement e, Type type, (decimal Min, decimal Max) limits, string path, ReadScope scope, RangeAttribute? range)
    {
        var expected = range is null ? "a whole number" : $"a whole number {range.Describe()}";
        // The value decides, not the spelling: 3.0 and 1e3 pass as 3 and 1000, while 2.5 fails. A
        // number too large for a decimal fails here as well.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDecimal(out var d) || d != decimal.Truncate(d))
        {
            return Fail(scope, path, expected, e);
        }

        // The type's limits come before the authored range, so 300 in a byte field is reported as
        // outside 0 to 255.
        if (d < limits.Min || d > limits.Max)
        {
            return Fail(scope, path, $"a whole number from {limits.Min} to {limits.Max}", e);
        }

        if (range is not null && !range.Contains((double)d))
        {
            return Fail(scope, path, expected, e);
        }

        // Boxes the number as the exact field type. The limits were checked above, so the
        // conversion cannot overflow.
        return ValuePlan.Of(Convert.ChangeType(d, type, CultureInfo.InvariantCulture));
    }

    private ValuePlan? ReadReal(JsonElement e, Type type, string path, ReadScope scope, RangeAttribute? range)
    {
        var expected = range is null ? "a number" : $"a number {range.Describe()}";
        if (e.ValueKind != JsonValueKind.Number)
        {
            return Fail(scope, path, expected, e);
        }

        // Decimal is read straight from the text, since going through a double could lose digits.
        // A number outside what decimal can hold gets the same message as one outside the range.
        if (type == typeof(decimal))
        {
            return e.TryGetDecimal(out var m) && (range is null || range.Contains((double)m)) ? ValuePlan.Of(m) : Fail(scope, path, expected, e);
        }

        var v = e.GetDouble();
        // 1e39 is finite as a double but infinite as a float, so a float field needs the second
        // test.
        if (double.IsInfinity(v) || (type == typeof(float) && float.IsInfinity((float)v)))
        {
            return Fail(scope, path, "a number within range", e);
        }

        // A float field is checked as the float it becomes: 1e-320 passes "above 0" as a double and is 0 as a float.
        if (range is not null && !range.Contains(type == typeof(float) ? (float)v : v))
        {
            return Fail(scope, path, expected, e);
        }

        // Two separate calls keep the boxed type right; one conditional expression over both
        // values would widen the float to double.
        return type == typeof(float) ? ValuePlan.Of((float)v) : ValuePlan.Of(v);
    }

    /// <summary>The coordinates of a vector; <paramref name="range"/>, when given, holds for each of them.</summary>
    private float[]? Numbers(JsonElement e, int count, string shape, string path, ReadScope scope, RangeAttribute? range = null)
    {
        // A wrong count is one problem at the vector's own path; a bad coordinate is reported
        // below at its index, such as [1].
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            Fail(scope, path, $"{count} numbers {shape}", e);
            return null;
        }

        var values = new float[count];
        var ok = true;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The checks use the float that will be stored, so a coordinate that overflows to
            // infinity is refused even when no range is given.
            if (item.ValueKind == JsonValueKind.Number && float.IsFinite((float)item.GetDouble())
                && (range is null || range.Contains((float)item.GetDouble())))
            {
                values[i] = (float)item.GetDouble();
            }
            else
            {
                Fail(scope, JsonText.Index(path, i), range is null ? "a number" : $"a number {range.Describe()}", item);
                ok = false;
            }

            i++;
        }

        return ok ? values : null;
    }

    private const string ColourShape = "a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]";

    /// <summary>
    /// Accepts a hex string or a list of three or four numbers; without a fourth channel the alpha
    /// is 1.
    /// </summary>
    private ValuePlan? ReadColor(JsonElement e, string path, ReadScope scope)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            // Hex channels map straight to 0..1, as a colour picker shows them.
            var s = e.GetString()!;
            // Seven characters are "#" and three pairs, nine add the alpha pair. Testing the
            // digits first means int.Parse below cannot fail.
            if (s.Length is 7 or 9 && s[0] == '#' && s.AsSpan(1).ContainsAnyExcept("0123456789abcdefABCDEF") is false)
            {
                // "#ff8000" gives 255/255 = 1, 128/255 = about 0.502 and 0, with alpha 1.
                float Channel(int at) => int.Parse(s.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
                return ValuePlan.Of(new Color(Channel(1), Channel(3), Channel(5), s.Length == 9 ? Channel(7) : 1f));
            }

            return Fail(scope, path, ColourShape, e);
        }

        // The length is settled here, so Numbers cannot report a wrong count and needs no shape
        // text. No range is given either: list channels only have to be finite.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            var n = e.GetArrayLength();
            var v = Numbers(e, n, "", path, scope);
            return v is null ? null : ValuePlan.Of(new Color(v[0], v[1], v[2], n == 4 ? v[3] : 1f));
        }

        return Fail(scope, path, ColourShape, e);
    }

    private ValuePlan[]? ReadItems(JsonElement e, Type element, string path, ReadScope scope, RangeAttribute? range)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Fail(scope, path, "a list", e);
            return null;
        }

        // A failed item leaves a null in this array, but the array is returned only when every
        // item succeeded. An empty list gives an empty array, which is a success.
        var items = new ValuePlan[e.GetArrayLength()];
        var ok = true;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The field's range applies to each element, not to the length of the list.
            var plan = Read(item, element, JsonText.Index(path, i), scope, range);
            ok &= plan is not null;
            items[i++] = plan!;
        }

        return ok ? items : null;
    }

    private ValuePlan? ReadReference(JsonElement e, Type type, string path, ReadScope scope)
    {
        var wanted = $"a reference \"#id\" or \"@path\" to {Article(type.Name)}";
        if (e.ValueKind == JsonValueKind.Null)
        {
            return ValuePlan.Null;
        }

        var text = e.ValueKind == JsonValueKind.String ? e.GetString()! : string.Empty;
        if (text.StartsWith('#'))
        {
            var id = text[1..];
            // Tested before the ids, so the author learns that the field needs an "@" path even if
            // an object with that id exists.
            if (typeof(DataAsset).IsAssignableFrom(type))
            {
                problems.Add(scope.File, path, $"{JsonText.Quote(text)} names an object, but {type.Name} is a data asset: write \"@assets/...\"");
                return null;
            }

            if (scope.Ids is null)
            {
                problems.Add(scope.File, path, $"{JsonText.Quote(text)}: a data asset has no objects to refer to");
                return null;
            }

            if (!scope.Ids.TryGetValue(id, out var node))
            {
                problems.Add(scope.File, path, $"no object with id {JsonText.Quote(id)} in this file");
                return null;
            }

            // ContentReader works out every node's component types before any field is read. Pick
            // needs them to choose the component and to prove that it is there.
            return Pick(type, node.ComponentTypes, node.Broken, $"object {JsonText.Quote(id)}", scope, path) is { } pick
                ? ValuePlan.ToObject(node, pick.Target, pick.Index)
                : null;
        }

        if (text.StartsWith('@'))
        {
            var target = text[1..];
            // A malformed path gets its own message instead of being reported as missing.
            if (ContentPaths.Problem(target) is { } bad)
            {
                problems.Add(scope.File, path, bad);
                return null;
            }

            if (templates.TryGetValue(target, out var template))
            {
                if (typeof(DataAsset).IsAssignableFrom(type))
                {
                    problems.Add(scope.File, path, $"{target} is a template, not {Article(type.Name)}");
                    return null;
                }

                // A template whose file could not be read stays in the map without a root. It
                // counts as broken, so a component reference to it fails quietly, while a field
                // for the object or its transform still gets a plan.
                var root = template.Root;
                return Pick(type, root?.ComponentTypes, root is null || root.Broken, target, scope, path) is { } pick
                    ? ValuePlan.ToTemplate(template, pick.Target, pick.Index)
                    : null;
            }

            if (assets.TryGetValue(target, out var asset))
            {
                // A field typed as a base class accepts an asset of any class derived from it.
                if (!type.IsAssignableFrom(asset.Type))
                {
                    problems.Add(scope.File, path, $"{target} is {Article(asset.Type.Name)}, not {Article(type.Name)}");
                    return null;
                }

                return ValuePlan.ToAsset(asset);
            }

            // The null result still marks the field as failed; only the second message about the
            // same file is left out.
            if (!unreadable.Contains(target))
            {
                problems.Add(scope.File, path, $"no template or data asset at {JsonText.Quote(target)}");
            }

            return null;
        }

        // Catches strings that start with neither "#" nor "@" and values that are not strings,
        // such as numbers or objects.
        return Fail(scope, path, wanted, e);
    }

    /// <summary>What a reference to an object with these components gives a field of <paramref name="type"/>.</summary>
    private (ReferenceTarget Target, int Index)? Pick(Type type, IReadOnlyList<Type>? components, bool broken, string what, ReadScope scope, string path)
    {
        // The test runs from the field's type, so a field typed as a base class of GameObject gets
        // the object itself, ahead of its transform and components. The index 0 is not used for
        // these two targets.
        if (type.IsAssignableFrom(typeof(GameObject)))
        {
            return (ReferenceTarget.Object, 0);
        }

        if (type.IsAssignableFrom(typeof(Transform)))
        {
            return (ReferenceTarget.Transform, 0);
        }

        if (components is not null)
        {
            // The first component that fits wins, in list order. The transform is not in this
            // list: with components [A, B], a field of type B gets index 1, and ValuePlan later
            // reads ComponentList[2].
            for (var i = 0; i < components.Count; i++)
            {
                if (type.IsAssignableFrom(components[i]))
                {
                    return (ReferenceTarget.Component, i);
                }
            }
        }

        // The component list of a broken object may be incomplete because of a problem elsewhere,
        // so a missing component is not reported for it.
        if (!broken)
        {
            problems.Add(scope.File, path, $"{what} has no {type.Name} component");
        }

        return null;
    }

    // "an EnemyBase", "an Image", but "a Unit": names starting with U mostly sound like "you".
    private static string Article(string name) => ("AEIO".Contains(name[0], StringComparison.Ordinal) ? "an " : "a ") + name;
}
