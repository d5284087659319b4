using System.Text.Json;

namespace Contrail.Engine;

/// <summary>
/// Writes every live scene object as one JSON object, for tests and debugging:
/// <c>{"time": s, "window": [w, h], "objects": [...]}</c>, each object with its path from the root,
/// name, tag, layer, whether it is active in the hierarchy, whether it is still scenery, its world
/// position, and for interface objects the rectangle as drawn (window pixels from the top-left, on
/// the current <see cref="Runtime.Screen"/>), whether it is a clickable control and whether it is
/// interactable.
/// </summary>
public static class SceneDump
{
    public static void Write(Runtime rt, Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false });
        var space = rt.Screen.Space;
        w.WriteStartObject();
        w.WriteNumber("time", Math.Round(rt.Clock.UnscaledTime, 4));
        w.WriteStartArray("window");
        w.WriteNumberValue(rt.Screen.Width);
        w.WriteNumberValue(rt.Screen.Height);
        w.WriteEndArray();
        w.WriteStartArray("objects");
        var path = new System.Text.StringBuilder(128);
        var objects = rt.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed) continue;
            w.WriteStartObject();
            w.WriteString("path", PathOf(go.Transform, path));
            w.WriteString("name", go.Name);
            w.WriteString("tag", go.Tag);
            w.WriteNumber("layer", go.Layer);
            w.WriteBoolean("active", go.ActiveInHierarchy);
            w.WriteBoolean("static", go.IsStatic);
            var p = go.Transform.Position;
            w.WriteStartArray("position");
            w.WriteNumberValue(Round(p.X));
            w.WriteNumberValue(Round(p.Y));
            w.WriteNumberValue(Round(p.Z));
            w.WriteEndArray();
            if (go.Transform is RectTransform)
            {
                var r = UiLayout.WindowRect(go.Transform, space);
                w.WriteStartArray("rect");
                w.WriteNumberValue(Round(r.X));
                w.WriteNumberValue(Round(r.Y));
                w.WriteNumberValue(Round(r.Width));
                w.WriteNumberValue(Round(r.Height));
                w.WriteEndArray();
                var button = go.GetComponent<Button>();
                w.WriteBoolean("button", button is not null && button.Enabled);
                w.WriteBoolean("interactable", button is not null && button.Interactable);
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Writes the dump to a file, replacing it; failures are logged, never thrown.</summary>
    public static bool WriteFile(Runtime rt, string file)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.Read))
                Write(rt, stream);
            Log.Info($"Scene dump written to {file} ({rt.ObjectCount} objects)");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"Scene dump not written to {file}: {ex.Message}");
            return false;
        }
    }

    private static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 3) : 0;

    private static string PathOf(Transform t, System.Text.StringBuilder sb)
    {
        sb.Clear();
        Prepend(t, sb);
        return sb.ToString();
    }

    private static void Prepend(Transform t, System.Text.StringBuilder sb)
    {
        if (t.Parent is { } parent)
        {
            Prepend(parent, sb);
            sb.Append('/');
        }
        sb.Append(t.GameObject.Name);
    }
}
