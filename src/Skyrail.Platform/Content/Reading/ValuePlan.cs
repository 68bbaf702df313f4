using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Content;

/// <summary>
/// A checked field value that can be made in any engine. Mutable values (lists, arrays, records) are made afresh
/// each time, so two built objects never share one; references resolve to the objects built in that engine.
/// </summary>
internal sealed class ValuePlan
{
    private ValuePlan(ValueKind kind)
    {
        Kind = kind;
    }

    public ValueKind Kind { get; }

    public object? Constant { get; private init; }

    public ObjectNode? Node { get; private init; }

    public TemplateDocument? Template { get; private init; }

    public AssetDocument? Asset { get; private init; }

    public ReferenceTarget Target { get; private init; }

    /// <summary>Index among the referenced object's components (the transform not counted).</summary>
    public int ComponentIndex { get; private init; }

    /// <summary>The list, array or record type's shape, which makes the value.</summary>
    public ValueShape? Shape { get; private init; }

    public ValuePlan[] Items { get; private init; } = System.Array.Empty<ValuePlan>();

    public FieldValue[] Fields { get; private init; } = System.Array.Empty<FieldValue>();

    public static readonly ValuePlan Null = new(ValueKind.Constant);

    public static ValuePlan Of(object value) => new(ValueKind.Constant) { Constant = value };

    public static ValuePlan ToObject(ObjectNode node, ReferenceTarget target, int componentIndex) =>
        new(ValueKind.ObjectReference) { Node = node, Target = target, ComponentIndex = componentIndex };

    public static ValuePlan ToTemplate(TemplateDocument template, ReferenceTarget target, int componentIndex) =>
        new(ValueKind.TemplateReference) { Template = template, Target = target, ComponentIndex = componentIndex };

    public static ValuePlan ToAsset(AssetDocument asset) => new(ValueKind.AssetReference) { Asset = asset };

    public static ValuePlan ListOf(ValueShape list, ValuePlan[] items) => new(ValueKind.List) { Shape = list, Items = items };

    public static ValuePlan ArrayOf(ValueShape array, ValuePlan[] items) => new(ValueKind.Array) { Shape = array, Items = items };

    public static ValuePlan RecordOf(ValueShape record, FieldValue[] fields) => new(ValueKind.Record) { Shape = record, Fields = fields };

    /// <summary>The value for one built object; <paramref name="scope"/> maps the file's nodes to what was built for them.</summary>
    public object? Create(EngineContent content, IReadOnlyDictionary<ObjectNode, GameObject>? scope)
    {
        switch (Kind)
        {
            case ValueKind.Constant:
                return Constant;
            case ValueKind.ObjectReference:
                return Pick(scope![Node!]);
            case ValueKind.TemplateReference:
                return Pick(content.TemplateRoot(Template!));
            case ValueKind.AssetReference:
                return content.Asset(Asset!);
            case ValueKind.List:
            {
                var list = Shape!.CreateList!(Items.Length);
                foreach (var item in Items)
                {
                    list.Add(item.Create(content, scope));
                }

                return list;
            }

            case ValueKind.Array:
            {
                var array = Shape!.CreateArray!(Items.Length);
                for (var i = 0; i < Items.Length; i++)
                {
                    array.SetValue(Items[i].Create(content, scope), i);
                }

                return array;
            }

            default:
            {
                // A struct is filled in its box; SetValue on the box changes that box.
                var record = Shape!.Create!();
                foreach (var (field, value) in Fields)
                {
                    field.SetValue(record, value.Create(content, scope));
                }

                return record;
            }
        }
    }

    private object Pick(GameObject obj) => Target switch
    {
        ReferenceTarget.Object => obj,
        ReferenceTarget.Transform => obj.Transform,
        _ => obj.ComponentList[ComponentIndex + 1],
    };
}
