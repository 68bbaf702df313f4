using System.Globalization;
using System.Numerics;

namespace Skyrail.Desktop.Editor;

/// <summary>
/// The edits a designer makes, made on the layout's JSON itself: the path of <c>SetPathDraw</c>, the point entries of
/// <c>LevelSettings</c>, the difficulty, the place and the objects under the root. Every edit touches only the values
/// it changes, so the file's other text stays as it was. The model checks nothing of the game's rules; the content
/// checks do that on the written file.
/// </summary>
public sealed class LevelModel
{
    public const string UnitFolder = "prefabs/enemies/";
    public const string BuildingFolder = "prefabs/buildings/";
    public const string PlaceFolder = "prefabs/places/";

    /// <summary>The kinds of place, each a folder of place pieces, and the ambient bed the place plays.</summary>
    public static readonly IReadOnlyList<(string Kind, string Ambient)> Places = [("harbour", "Harbour"), ("city", "Town"), ("canyon", "Heights"), ("yard", "Range")];

    public static readonly IReadOnlyList<string> Difficulties = ["Easy", "Medium", "Hard"];

    public LevelModel(LayoutObject root)
    {
        Root = root ?? throw new ArgumentNullException(nameof(root));
    }

    public LayoutObject Root { get; }

    public string Name => Root.Text("name") ?? string.Empty;

    private LayoutObject Settings => Component("LevelSettings") ?? throw Missing("LevelSettings component on its root");

    private LayoutObject PathDraw => Component("SetPathDraw") ?? throw Missing("SetPathDraw component on its root");

    private LayoutArray PathList => PathDraw.Array("path") ?? throw Missing("SetPathDraw.path");

    private LayoutArray Entries => Settings.ArrayOrAdd("enemiesAtPoints");

    private LayoutArray Children => Root.ArrayOrAdd("children");

    public int PointCount => PathList.Count;

    /// <summary>The entries of <c>enemiesAtPoints</c>, one a point.</summary>
    public int EntryCount => Entries.Count;

    public string Difficulty => Settings.Text("difficulty") ?? string.Empty;

    /// <summary>The kind of place whose sky the layout shows ("harbour"), or none.</summary>
    public string? Place => Objects().Select(o => o.Prefab).FirstOrDefault(p => p is not null && p.StartsWith(PlaceFolder, StringComparison.Ordinal) && p.EndsWith("/Sky", StringComparison.Ordinal))
        ?.Split('/')[2];

    public Vector3 Point(int index) => Vector(PathList[index]);

    public IReadOnlyList<Vector3> Points() => Enumerable.Range(0, PointCount).Select(Point).ToList();

    /// <summary>The ids listed at point <paramref name="point"/>, in waking order.</summary>
    public IReadOnlyList<string> UnitIdsAt(int point) =>
        point < Entries.Count && Entries[point] is LayoutObject entry && entry.Array("enemies") is { } list
            ? list.Items.OfType<LayoutToken>().Where(t => t.IsString).Select(t => t.Text.TrimStart('#')).ToList()
            : [];

    public int ObjectCount => Children.Count;

    public LevelObject Object(int index)
    {
        var child = Children[index] as LayoutObject ?? throw Missing($"children[{index}] as an object");
        var prefab = child.Text("prefab");
        var id = child.Text("id");
        var kind = prefab is null ? LevelObjectKind.Plain
            : prefab.StartsWith(UnitFolder, StringComparison.Ordinal) ? LevelObjectKind.Unit
            : prefab.StartsWith(BuildingFolder, StringComparison.Ordinal) ? LevelObjectKind.Building
            : LevelObjectKind.Prop;
        var position = child["position"] is LayoutArray p ? Vector(p) : Vector3.Zero;
        var yaw = child["rotation"] is LayoutArray r && r.Count == 3 ? (float)Number(r[1]) : 0f;
        int? point = null;
        if (id is not null)
        {
            for (var i = 0; i < Entries.Count && point is null; i++)
            {
                if (UnitIdsAt(i).Contains(id))
                {
                    point = i;
                }
            }
        }

        return new LevelObject(index, child.Text("name") ?? prefab ?? string.Empty, prefab, id, kind, position, yaw, point);
    }

    public IEnumerable<LevelObject> Objects() => Enumerable.Range(0, ObjectCount).Select(Object);

    // ---- path points

    public void MovePoint(int index, Vector3 position) => PathList.Items[index] = VectorNode(position, PathList[index] as LayoutArray);

    /// <summary>A point at <paramref name="index"/> (the later ones move up one), with its empty entry of units.</summary>
    public void InsertPoint(int index, Vector3 position)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, PointCount);
        PadEntries();
        PathList.Items.Insert(index, VectorNode(position, null));
        var entry = new LayoutObject();
        entry.Set("name", LayoutToken.Of(PointName(index)));
        entry.Set("enemies", new LayoutArray());
        Entries.Items.Insert(index, entry);
        Renumber(index + 1);
    }

    /// <summary>Deletes a point and its entry; the units it listed stay in the layout, listed nowhere.</summary>
    public void DeletePoint(int index)
    {
        PathList.Items.RemoveAt(index);
        if (index < Entries.Count)
        {
            Entries.Items.RemoveAt(index);
        }

        Renumber(index);
    }

    // ---- level settings

    public void SetDifficulty(string difficulty)
    {
        if (!Difficulties.Contains(difficulty))
        {
            throw new ArgumentException($"no difficulty \"{difficulty}\"; the difficulties are {string.Join(", ", Difficulties)}");
        }

        Settings.Set("difficulty", LayoutToken.Of(difficulty));
    }

    /// <summary>The place: its sky and ground pieces in place of the old place's, and its ambient bed.</summary>
    public void SetPlace(string kind)
    {
        var place = Places.FirstOrDefault(p => p.Kind == kind);
        if (place.Kind is null)
        {
            throw new ArgumentException($"no place \"{kind}\"; the places are {string.Join(", ", Places.Select(p => p.Kind))}");
        }

        foreach (var piece in new[] { "Sky", "Ground" })
        {
            var wanted = $"{PlaceFolder}{kind}/{piece}";
            var found = false;
            foreach (var child in Children.Items.OfType<LayoutObject>())
            {
                if (child.Text("prefab") is { } prefab && prefab.StartsWith(PlaceFolder, StringComparison.Ordinal) && prefab.EndsWith("/" + piece, StringComparison.Ordinal))
                {
                    child.Set("prefab", LayoutToken.Of(wanted));
                    found = true;
                }
            }

            if (!found)
            {
                var made = new LayoutObject();
                made.Set("prefab", LayoutToken.Of(wanted));
                Children.Items.Insert(piece == "Sky" ? 0 : Math.Min(1, Children.Count), made);
            }
        }

        var ambient = Component("AmbientSound");
        if (ambient is null)
        {
            ambient = new LayoutObject();
            ambient.Set("type", LayoutToken.Of("AmbientSound"));
            (Root.Array("components") ?? throw Missing("components")).Items.Add(ambient);
        }

        ambient.Set("place", LayoutToken.Of(place.Ambient));
    }

    // ---- objects

    /// <summary>
    /// Adds an object of template <paramref name="prefab"/>; a unit gets an id of its own and, with
    /// <paramref name="point"/>, is listed there. Answers its index among the children.
    /// </summary>
    public int AddObject(string prefab, Vector3 position, float yaw = 0, int? point = null)
    {
        var kind = prefab.StartsWith(UnitFolder, StringComparison.Ordinal) ? LevelObjectKind.Unit : LevelObjectKind.Prop;
        var child = new LayoutObject();
        child.Set("prefab", LayoutToken.Of(prefab));
        var shortName = prefab[(prefab.LastIndexOf('/') + 1)..];
        if (kind == LevelObjectKind.Unit)
        {
            var id = FreeId("e");
            child.Set("id", LayoutToken.Of(id));
            child.Set("name", LayoutToken.Of($"Enemy {id[1..]} {shortName}"));
        }
        else
        {
            child.Set("name", LayoutToken.Of(shortName));
        }

        child.Set("position", VectorNode(position, null));
        child.Set("rotation", VectorNode(new Vector3(0, yaw, 0), null));
        Children.Items.Add(child);
        var index = Children.Count - 1;
        if (point is { } p)
        {
            AssignUnit(index, p);
        }

        return index;
    }

    /// <summary>Moves an object; a unit's move spot, when the unit alone walks to it, goes along by as much.</summary>
    public void MoveObject(int index, Vector3 position)
    {
        var child = Child(index);
        var old = child["position"] is LayoutArray p ? Vector(p) : Vector3.Zero;
        child.SetAfter("position", "name", VectorNode(position, child["position"] as LayoutArray));
        if (OwnSpot(index) is { } spot)
        {
            var spotObject = Child(spot);
            var at = spotObject["position"] is LayoutArray s ? Vector(s) : Vector3.Zero;
            spotObject.SetAfter("position", "name", VectorNode(at + position - old, spotObject["position"] as LayoutArray));
        }
    }

    /// <summary>Turns an object about the vertical to <paramref name="yaw"/> degrees, keeping its other angles.</summary>
    public void RotateObject(int index, float yaw)
    {
        var child = Child(index);
        var old = child["rotation"] as LayoutArray;
        var angles = old is { Count: 3 } ? Vector(old) : Vector3.Zero;
        angles.Y = (float)(((yaw % 360) + 540) % 360 - 180);
        child.SetAfter("rotation", "position", VectorNode(angles, old));
    }

    /// <summary>Deletes an object, its listing at a point and its own move spot.</summary>
    public void DeleteObject(int index)
    {
        var spot = OwnSpot(index);
        if (Object(index).Id is { } id)
        {
            Unlist(id);
        }

        Children.Items.RemoveAt(index);
        if (spot is { } s)
        {
            Children.Items.RemoveAt(s > index ? s - 1 : s);
        }
    }

    /// <summary>Lists the unit at <paramref name="point"/> (last to wake there), and nowhere else; none lists it nowhere.</summary>
    public void AssignUnit(int index, int? point)
    {
        var child = Child(index);
        if (child.Text("id") is not { } id)
        {
            id = FreeId("e");
            child.SetAfter("id", "prefab", LayoutToken.Of(id));
        }

        Unlist(id);
        if (point is not { } p)
        {
            return;
        }

        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(p, PointCount);
        PadEntries();
        var entry = (LayoutObject)Entries[p];
        entry.ArrayOrAdd("enemies").Items.Add(LayoutToken.Of("#" + id));
    }

    /// <summary>The index of the object whose position is nearest <paramref name="position"/>'s within <paramref name="reach"/>, or none.</summary>
    public int? NearestObject(Vector3 position, float reach) =>
        Objects().Where(o => o.Kind != LevelObjectKind.Plain || o.Id is not null)
            .Select(o => (o.Index, Distance: Vector3.Distance(o.Position, position)))
            .Where(o => o.Distance <= reach).OrderBy(o => o.Distance).Select(o => (int?)o.Index).FirstOrDefault();

    private LayoutObject? Component(string type) =>
        Root.Array("components")?.Items.OfType<LayoutObject>().FirstOrDefault(c => c.Text("type") == type || c.Text("$type") == type);

    private LayoutObject Child(int index) => Children[index] as LayoutObject ?? throw Missing($"children[{index}] as an object");

    /// <summary>The move spot only the unit at <paramref name="index"/> walks to: an object of this file and no template.</summary>
    private int? OwnSpot(int index)
    {
        var reference = Child(index).Array("components")?.Items.OfType<LayoutObject>()
            .Where(c => c.Text("type") == "EnemyBase").Select(c => c.Text("movePoint")).FirstOrDefault(r => r is not null && r.StartsWith('#'));
        if (reference is null)
        {
            return null;
        }

        var users = Enumerable.Range(0, ObjectCount).Count(i => Child(i).Array("components")?.Items.OfType<LayoutObject>().Any(c => c.Text("movePoint") == reference) == true);
        var spot = Enumerable.Range(0, ObjectCount).FirstOrDefault(i => Child(i).Text("id") == reference[1..] && Child(i).Text("prefab") is null, -1);
        return users == 1 && spot >= 0 ? spot : null;
    }

    private void Unlist(string id)
    {
        foreach (var entry in Entries.Items.OfType<LayoutObject>())
        {
            entry.Array("enemies")?.Items.RemoveAll(t => t is LayoutToken { IsString: true } s && s.Text == "#" + id);
        }
    }

    private string FreeId(string prefix)
    {
        var taken = Enumerable.Range(0, ObjectCount).Select(i => Child(i).Text("id")).Where(i => i is not null).ToHashSet();
        for (var n = 1; ; n++)
        {
            var id = prefix + n.ToString(CultureInfo.InvariantCulture);
            if (!taken.Contains(id))
            {
                return id;
            }
        }
    }

    private void PadEntries()
    {
        while (Entries.Count < PointCount)
        {
            var entry = new LayoutObject();
            entry.Set("name", LayoutToken.Of(PointName(Entries.Count)));
            entry.Set("enemies", new LayoutArray());
            Entries.Items.Add(entry);
        }
    }

    // Entries named "Point N" by their place keep naming it after points come or go; a name of the designer's stays.
    private void Renumber(int from)
    {
        for (var i = from; i < Entries.Count; i++)
        {
            if (Entries[i] is LayoutObject entry && entry.Text("name") is { } name && name.StartsWith("Point ", StringComparison.Ordinal) && int.TryParse(name[6..], NumberStyles.None, CultureInfo.InvariantCulture, out _) && name != PointName(i))
            {
                entry.Set("name", LayoutToken.Of(PointName(i)));
            }
        }
    }

    private static string PointName(int index) => "Point " + index.ToString(CultureInfo.InvariantCulture);

    private static Vector3 Vector(LayoutNode node) =>
        node is LayoutArray { Count: 3 } a ? new Vector3((float)Number(a[0]), (float)Number(a[1]), (float)Number(a[2])) : throw Missing("[x, y, z] list of three numbers");

    private static double Number(LayoutNode node) => node is LayoutToken { IsNumber: true } t ? t.Number : throw Missing("number");

    /// <summary>[x, y, z]; a coordinate that did not change keeps its text from <paramref name="old"/>.</summary>
    private static LayoutArray VectorNode(Vector3 value, LayoutArray? old)
    {
        var made = new LayoutArray { Inline = old?.Inline ?? false };
        for (var i = 0; i < 3; i++)
        {
            var v = value[i];
            made.Items.Add(old is { Count: 3 } && old[i] is LayoutToken { IsNumber: true } t && LayoutFormat.Number(t.Number) == LayoutFormat.Number(v)
                ? t : LayoutToken.Of(v));
        }

        return made;
    }

    private static InvalidOperationException Missing(string what) => new($"the layout has no {what} where the editor looks for it");
}
