using System.Collections;
using System.Globalization;
using System.Reflection;
using Contrail.Engine;

namespace Contrail.Tests.Support;

/// <summary>
/// Everything a clone holds, as lines: every field of each of its objects and components, the engine's own
/// included (contacts, caches, trail rings, animation states), in hierarchy order. A reference to a part of the
/// clone is written as that part's place in it, anything outside by its type, name and instance id, so the
/// snapshots of two clones (or of one clone in two runs of a game) compare line by line.
/// </summary>
internal static class CloneSnapshot
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const int MaxDepth = 3;
    private const int MaxItems = 256;

    // the pool's own record of a clone, which a new clone has not yet, and the shape version the pool checks templates
    // by (it only ever grows, so a clone made again carries more of it than a new one): not something the game sees
    private static readonly HashSet<string> Left = new() { "PoolEntry", "Spares", "ShapeVersion" };

    [ThreadStatic] private static int _idBase;
    [ThreadStatic] private static long _stampBase;

    /// <summary>Where the process-wide counters (instance ids, transform change stamps) stand now, for <see cref="Of"/>.</summary>
    public static (int Id, long Stamp) Counters()
    {
        var id = GameObject.CreateTemplate("Counters").InstanceId;
        var stamp = (long)typeof(Transform).GetField("_lastStamp", BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null)!;
        return (id, stamp);
    }

    /// <param name="bases">Instance ids and change stamps are written less these, so two runs of one game give the same numbers.</param>
    public static List<string> Of(GameObject root, (int Id, long Stamp) bases = default)
    {
        _idBase = bases.Id;
        _stampBase = bases.Stamp;
        var parts = new List<GameObject>();
        Collect(root, parts);
        var places = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < parts.Count; i++)
        {
            places[parts[i]] = $"part{i}";
            var comps = parts[i].Components;
            for (var k = 0; k < comps.Count; k++) places[comps[k]] = $"part{i}.{comps[k].GetType().Name}{k}";
        }
        var lines = new List<string>();
        for (var i = 0; i < parts.Count; i++)
        {
            Describe(lines, $"part{i}", parts[i], places);
            var comps = parts[i].Components;
            for (var k = 0; k < comps.Count; k++) Describe(lines, places[comps[k]], comps[k], places);
        }
        return lines;
    }

    private static void Collect(GameObject go, List<GameObject> parts)
    {
        parts.Add(go);
        for (var i = 0; i < go.Transform.ChildCount; i++) Collect(go.Transform.GetChild(i).GameObject, parts);
    }

    private static void Describe(List<string> lines, string place, object o, Dictionary<object, string> places, int depth = 0)
    {
        for (var t = o.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Fields))
            {
                if (Left.Contains(f.Name)) continue;
                if (f.Name == "<InstanceId>k__BackingField")
                {
                    lines.Add($"{place} id {(int)f.GetValue(o)! - _idBase}");
                    continue;
                }
                if (f.FieldType == typeof(long) && f.Name.Contains("Stamp", StringComparison.Ordinal))
                {
                    var stamp = (long)f.GetValue(o)!;
                    lines.Add($"{place} {t.Name}.{f.Name} = {(stamp > 0 ? "+" + (stamp - _stampBase) : stamp.ToString(CultureInfo.InvariantCulture))}");
                    continue;
                }
                lines.Add($"{place} {t.Name}.{f.Name} = {Value(f.GetValue(o), places, depth)}");
            }
        }
    }

    private static string Value(object? v, Dictionary<object, string> places, int depth)
    {
        switch (v)
        {
            case null: return "null";
            case string s: return "\"" + s + "\"";
            case float f: return f.ToString("R", CultureInfo.InvariantCulture);
            case double d: return d.ToString("R", CultureInfo.InvariantCulture);
            case IFormattable when v.GetType().IsPrimitive || v.GetType().IsEnum: return Convert.ToString(v, CultureInfo.InvariantCulture)!;
            case bool b: return b ? "true" : "false";
            case Delegate del: return "delegate " + del.Method.DeclaringType?.Name + "." + del.Method.Name + " on " + Value(del.Target, places, depth + 1);
        }
        if (places.TryGetValue(v, out var own)) return "own " + own;
        // the world it lives in is the same for both, and far too big to write down
        if (v is Runtime or PhysicsWorld) return v.GetType().Name;
        if (v is EngineObject e)
        {
            var name = e switch
            {
                GameObject go => go.Name,
                Component c => c.GetType().Name + " of " + (c.GameObject?.Name ?? "?"),
                _ => e.GetType().Name,
            };
                        // the scene's own objects by name (a first run in the process makes a few more objects before them)
            var id = e.InstanceId > _idBase ? $" #{e.InstanceId - _idBase}" : "";
            return $"outside {name}{id}{(e.IsDestroyed ? " destroyed" : "")}";
        }
        var type = v.GetType();
        if (type.IsValueType) return Struct(v, places, depth);
        if (v is IEnumerable items and (Array or IList or ICollection))
        {
            var count = v is ICollection col ? col.Count : 0;
            if (depth >= MaxDepth || count > MaxItems) return $"{type.Name}[{count}]";
            var inner = new List<string>();
            foreach (var item in items) inner.Add(Value(item, places, depth + 1));
            return $"{type.Name}[{string.Join(", ", inner)}]";
        }
        // shared objects outside the engine (meshes, clips, materials) by type; the engine's own state objects in full
        var ours = type.Assembly == typeof(EngineObject).Assembly || type.Assembly == typeof(GamePlay).Assembly;
        if (!ours || depth >= MaxDepth) return type.Name;
        var lines = new List<string>();
        Describe(lines, "", v, places, depth + 1);
        return $"{type.Name}{{{string.Join("; ", lines)}}}";
    }

    private static string Struct(object v, Dictionary<object, string> places, int depth)
    {
        var type = v.GetType();
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (fields.Length == 0 || type.Namespace == "System.Numerics") return Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
        var parts = new List<string>();
        foreach (var f in fields) parts.Add(f.Name + "=" + Value(f.GetValue(v), places, depth + 1));
        return "(" + string.Join(", ", parts) + ")";
    }
}
