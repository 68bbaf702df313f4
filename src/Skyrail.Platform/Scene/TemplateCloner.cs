using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Skyrail.Platform.Loop;

namespace Skyrail.Platform.Scene;

/// <summary>
/// Copies an object tree. Authored field values are copied the way content sets them: references to
/// objects and components inside the tree point at the copy, references outside it (templates, data
/// assets, other scene objects) are kept, lists, arrays and value records are copied. Fields marked
/// [NonSerialized], delegates and other run-time containers keep the copy's own initial value. Components are made
/// from their own type (kept whole by the annotation on <see cref="Component"/>); records, structs and lists through
/// their <see cref="ValueShapes"/>, so the copying is the same in a trimmed native build.
/// </summary>
internal static class TemplateCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldPlans = new();
    private static readonly ConcurrentDictionary<Type, ComponentPlan> ComponentPlans = new();

    /// <summary>What a copy of a component takes over: the typed copies of its classes' plain values, then the other fields.</summary>
    private sealed record ComponentPlan(Action<object, object>[] Typed, FieldInfo[] Fields);

    public static GameObject Clone(Engine engine, GameObject source, Transform? parent)
    {
        // The maps of one copy are kept for the next (a copy made while one is under way takes its own).
        var scratch = engine.CloneScratch.Count > 0 ? engine.CloneScratch.Pop() : new CloneScratch();
        var (map, pairs) = (scratch.Map, scratch.Pairs);
        GameObject root;
        engine.Lifecycle.BeginBuild();
        try
        {
            root = CloneTree(engine, source, parent, map, pairs);
            for (var i = 0; i < pairs.Count; i++)
            {
                var (from, to) = pairs[i];
                var plan = ComponentPlanFor(from.GetType());
                foreach (var typed in plan.Typed)
                {
                    typed(from, to);
                }

                CopyFields(plan.Fields, from, to, map);
            }
        }
        catch
        {
            engine.Lifecycle.AbortBuild();
            throw;
        }
        finally
        {
            map.Clear();
            pairs.Clear();
            engine.CloneScratch.Push(scratch);
        }

        engine.Lifecycle.EndBuild();
        return root;
    }

    private static GameObject CloneTree(
        Engine engine,
        GameObject source,
        Transform? parent,
        Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs)
    {
        // A removed copy of this template object, if its pool has one, is the copy: the same objects in a new life.
        var pooled = TemplatePools.IsPooled(source);
        var reusedParts = engine.Pools.KeptList();
        var reused = pooled ? engine.Pools.Take(source, reusedParts) : null;
        var copy = engine.CreateObjectInactiveAware(source.Name, parent, source.ActiveSelf, reused);
        if (pooled)
        {
            copy.Source = source;
        }

        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Transform.CopyLocalPose(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        var next = 0;
        var list = source.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var made = reused is not null
                ? reusedParts[next++]
                : (Component)(Activator.CreateInstance(component.GetType(), nonPublic: true)
                    ?? throw new InvalidOperationException($"cannot create {component.GetType().Name}"));
            if (component is Behaviour fromBehaviour && made is Behaviour toBehaviour)
            {
                toBehaviour.SetEnabledSilently(fromBehaviour.Enabled);
            }

            copy.AddComponent(made);
            map[component] = made;
            pairs.Add((component, made));
        }

        reusedParts.Clear();
        var kids = source.Transform.ChildList;
        for (var i = 0; i < kids.Count; i++)
        {
            if (!kids[i].IsDestroyed)
            {
                CloneTree(engine, kids[i].GameObject, copy.Transform, map, pairs);
            }
        }

        return copy;
    }

    private static void CopyFields(FieldInfo[] plan, object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        // A copy handed out again by its pool (a later generation) refills its own arrays and lists; a new one, whose
        // field initialisers may share an empty array, takes copies.
        var reused = to is EngineObject { Generation: > 0 };
        foreach (var field in plan)
        {
            var value = field.GetValue(from);
            if (reused && value is Array or IList && TryCopyInPlace(value, field.GetValue(to), map))
            {
                continue;
            }

            if (TryCopy(value, field.FieldType, map, out var copy))
            {
                field.SetValue(to, copy);
            }
        }
    }

    /// <summary>
    /// A pooled copy handed out again keeps its own array or list of the template's one: filled with the copied
    /// elements in place when it is of the same type (and, for an array, length), so reusing a copy makes none anew.
    /// </summary>
    private static bool TryCopyInPlace(object value, object? own, Dictionary<EngineObject, EngineObject> map)
    {
        if (own is null || ReferenceEquals(own, value) || own.GetType() != value.GetType())
        {
            return false;
        }

        switch (value)
        {
            case object?[] array when own is object?[] target && target.Length == array.Length:
                // Arrays of references: elements are objects to map, strings or records (copied anew).
                var elementType = array.GetType().GetElementType()!;
                for (var i = 0; i < array.Length; i++)
                {
                    TryCopy(array[i], elementType, map, out var element);
                    target[i] = element;
                }

                return true;
            case IList list when own is IList targetList && value.GetType().IsGenericType
                                 && value.GetType().GetGenericTypeDefinition() == typeof(List<>) && IsReferenceList(value.GetType()):
                var itemType = value.GetType().GetGenericArguments()[0];
                targetList.Clear();
                for (var i = 0; i < list.Count; i++)
                {
                    TryCopy(list[i], itemType, map, out var item);
                    targetList.Add(item);
                }

                return true;
            default:
                return false;
        }
    }

    private static bool IsReferenceList(Type listType) => !listType.GetGenericArguments()[0].IsValueType;

    /// <summary>The instance fields a copy takes over, from the most derived type down to the engine's bases.</summary>
    internal static FieldInfo[] PlanFor([DynamicallyAccessedMembers(ValueShapes.Kept)] Type type) =>
        FieldPlans.TryGetValue(type, out var plan) ? plan : FieldPlans.GetOrAdd(type, MakePlan(type));

    private static ComponentPlan ComponentPlanFor([DynamicallyAccessedMembers(ValueShapes.Kept)] Type type) =>
        ComponentPlans.TryGetValue(type, out var plan) ? plan : ComponentPlans.GetOrAdd(type, MakeComponentPlan(type));

    private static ComponentPlan MakeComponentPlan([DynamicallyAccessedMembers(ValueShapes.Kept)] Type type)
    {
        var typed = new List<Action<object, object>>();
        for (var current = type; current is not null && !IsEngineBase(current); current = current.BaseType)
        {
            if (ValueCopies.TryGet(current, out var copy))
            {
                typed.Add(copy!);
            }
        }

        return new ComponentPlan(typed.ToArray(), PlanFor(type).Where(static f => !ValueCopies.Covers(f)).ToArray());
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ValueShapes.BaseWalk)]
    private static FieldInfo[] MakePlan([DynamicallyAccessedMembers(ValueShapes.Kept)] Type type)
    {
        var fields = new List<FieldInfo>();
        for (var current = type; current is not null && !IsEngineBase(current); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsDefined(typeof(NonSerializedAttribute), false) && !field.IsInitOnly && IsCopyable(field.FieldType))
                {
                    fields.Add(field);
                }
            }
        }

        return fields.ToArray();
    }

    private static bool IsEngineBase(Type type) =>
        type == typeof(object) || type == typeof(EngineObject) || type == typeof(Component) || type == typeof(Behaviour) || type == typeof(ValueType);

    internal static bool IsCopyable(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal))
        {
            return true;
        }

        if (typeof(Delegate).IsAssignableFrom(type) || type.IsPointer)
        {
            return false;
        }

        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return true;
        }

        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 && IsCopyable(type.GetElementType()!);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return IsCopyable(type.GetGenericArguments()[0]);
        }

        if (type.IsValueType)
        {
            return !type.IsGenericType || Nullable.GetUnderlyingType(type) is { } inner && IsCopyable(inner);
        }

        return IsValueRecord(type);
    }

    /// <summary>
    /// A plain class of our own registered as a content value (<see cref="ValueShapes"/>, which asks for a
    /// parameterless constructor): copied by value like a struct. Other classes are run-time containers.
    /// </summary>
    internal static bool IsValueRecord(Type type) =>
        IsRecordLike(type) && ValueShapes.TryGet(type, out var shape) && shape.Create is not null;

    /// <summary>A plain class of our own, whatever its constructors: what <see cref="IsValueRecord"/> asks of the type itself.</summary>
    internal static bool IsRecordLike(Type type) =>
        type.IsClass && !type.IsAbstract && !type.IsGenericType && !typeof(IEnumerable).IsAssignableFrom(type)
        && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)
        && type.Namespace is { } ns && !ns.StartsWith("System", StringComparison.Ordinal);

    private static bool TryCopy(object? value, Type type, Dictionary<EngineObject, EngineObject> map, out object? copy)
    {
        switch (value)
        {
            case null:
                copy = null;
                return true;
            case string or Enum:
                copy = value;
                return true;
            case EngineObject engineObject:
                copy = map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
                return true;
            case Array array:
            {
                // A shallow copy of the same array type; elements that are references or records are then copied.
                var elementType = array.GetType().GetElementType()!;
                var result = (Array)array.Clone();
                for (var i = 0; i < array.Length; i++)
                {
                    TryCopy(array.GetValue(i), elementType, map, out var element);
                    result.SetValue(element, i);
                }

                copy = result;
                return true;
            }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var elementType = value.GetType().GetGenericArguments()[0];
                var result = ValueShapes.Of(value.GetType()).CreateList!(list.Count);
                foreach (var item in list)
                {
                    TryCopy(item, elementType, map, out var element);
                    result.Add(element);
                }

                copy = result;
                return true;
            }
        }

        var runtimeType = value.GetType();
        if (runtimeType.IsPrimitive || runtimeType.Namespace?.StartsWith("System", StringComparison.Ordinal) == true && runtimeType.IsValueType)
        {
            copy = value;
            return true;
        }

        if (runtimeType.IsValueType)
        {
            // The box is a copy already; only fields holding references need copying themselves. Structs of ours that
            // components hold are registered content values; any other struct is copied as the box is.
            var plan = ValueShapes.TryGet(runtimeType, out var structShape) ? PlanFor(structShape.Record!) : [];
            if (plan.Length > 0)
            {
                CopyFields(plan, value, value, map);
            }

            copy = value;
            return true;
        }

        if (IsValueRecord(runtimeType))
        {
            ValueShapes.TryGet(runtimeType, out var shape);
            var record = shape!.Create!();
            CopyFields(PlanFor(shape.Record!), value, record, map);
            copy = record;
            return true;
        }

        copy = null;
        return false;
    }
}
