using System.Globalization;
using System.Text.Json;

namespace Contrail.Desktop.Input;

/// <summary>
/// A script of input events, one JSON object a line:
/// <c>{"t": 1.5, "stick": [0.8, 0]}</c>, <c>{"t": 2, "click": "Play"}</c>, <c>{"t": 3, "key": "Escape"}</c> (a press of
/// one frame), <c>{"t": 4, "keyDown": "V"}</c> and <c>{"t": 4.5, "keyUp": "V"}</c> (held between the two);
/// <c>t</c> is seconds of unscaled time since start. Recordings use <c>"frame"</c> instead of <c>"t"</c>,
/// and may carry a <c>{"seed": n}</c> line and <c>{"frame": n, "dt": s}</c> lines for frames whose time was not 1/30 s.
/// </summary>
public sealed class InputScript
{
    /// <summary>The latest event time a script may name, the same bound as --seconds.</summary>
    public const double MaxSeconds = 10_000_000;

    /// <summary>The longest frame a recording holds (the engine steps far less at once, so nothing longer matters).</summary>
    public const float MaxFrameTime = 60f;

    public List<InputEvent> Events { get; } = new();

    /// <summary>Frame number → that frame's time where it was not the standard 1/30 s.</summary>
    public Dictionary<int, float> FrameTimes { get; } = new();

    public int? Seed { get; private set; }

    /// <summary>Set by a recording made with --skip-intro, so its replay starts the same way.</summary>
    public bool SkipIntro { get; private set; }

    public static InputScript Load(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"cannot read input file '{path}': {ex.Message}");
        }
        return Parse(lines, path);
    }

    public static InputScript Parse(IReadOnlyList<string> lines, string source = "input")
    {
        var script = new InputScript();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            try
            {
                script.ParseLine(line);
            }
            catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
            {
                throw new InputScriptException($"{source} line {i + 1}: {ex.Message}");
            }
        }
        // stable by time, then by frame, keeping file order for ties
        var ordered = script.Events.Select((e, index) => (e, index)).OrderBy(p => p.e.Frame >= 0 ? p.e.Frame : int.MaxValue)
            .ThenBy(p => p.e.Time).ThenBy(p => p.index).Select(p => p.e).ToList();
        script.Events.Clear();
        script.Events.AddRange(ordered);
        return script;
    }

    private void ParseLine(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("each line must be a JSON object");
        if (root.TryGetProperty("seed", out var seedEl))
        {
            Seed = seedEl.GetInt32();
            if (root.TryGetProperty("skipIntro", out var skip)) SkipIntro = skip.GetBoolean();
            return;
        }
        var time = -1.0;
        var frame = -1;
        if (root.TryGetProperty("t", out var t))
        {
            time = t.GetDouble();
            if (!double.IsFinite(time) || time < 0 || time > MaxSeconds) throw new FormatException($"\"t\" must be a number of seconds from 0 to {MaxSeconds:0}");
        }
        if (root.TryGetProperty("frame", out var f))
        {
            frame = f.GetInt32();
            if (frame < 0) throw new FormatException("\"frame\" must not be negative");
        }
        if (time < 0 && frame < 0) throw new FormatException("an event needs \"t\" (seconds) or \"frame\"");
        if (root.TryGetProperty("dt", out var dt))
        {
            if (frame < 0) throw new FormatException("\"dt\" belongs to a \"frame\" line");
            var seconds = dt.GetDouble();
            if (!double.IsFinite(seconds) || seconds < 0 || seconds > MaxFrameTime) throw new FormatException($"\"dt\" must be a number of seconds from 0 to {MaxFrameTime}");
            FrameTimes[frame] = (float)seconds;
            return;
        }
        if (root.TryGetProperty("stick", out var stick))
        {
            if (stick.ValueKind != JsonValueKind.Array || stick.GetArrayLength() != 2) throw new FormatException("\"stick\" must be [x, y]");
            Events.Add(new InputEvent(InputEventKind.Stick, time, frame, StickAxis(stick[0]), StickAxis(stick[1]), ""));
        }
        else if (root.TryGetProperty("click", out var click))
        {
            Events.Add(new InputEvent(InputEventKind.Click, time, frame, 0, 0, click.GetString() ?? throw new FormatException("\"click\" needs an object name")));
        }
        else if (KeyEvent(root, out var kind, out var keyName))
        {
            if (!KeyNames.TryParse(keyName, out _)) throw new FormatException($"unknown key \"{keyName}\"");
            Events.Add(new InputEvent(kind, time, frame, 0, 0, keyName));
        }
        else
        {
            throw new FormatException("an event needs \"stick\", \"click\", \"key\", \"keyDown\" or \"keyUp\"");
        }
    }

    // A joystick's deflection: read as a double so 1e300 is seen for what it is, not as an infinite float.
    private static float StickAxis(JsonElement value)
    {
        var v = value.GetDouble();
        if (!double.IsFinite(v) || v < -1 || v > 1) throw new FormatException("\"stick\" values must be numbers from -1 to 1");
        return (float)v;
    }

    private static bool KeyEvent(JsonElement root, out InputEventKind kind, out string name)
    {
        (string Property, InputEventKind Kind)[] forms = { ("key", InputEventKind.Key), ("keyDown", InputEventKind.KeyDown), ("keyUp", InputEventKind.KeyUp) };
        foreach (var (property, k) in forms)
        {
            if (!root.TryGetProperty(property, out var value)) continue;
            kind = k;
            name = value.GetString() ?? "";
            return true;
        }
        kind = default;
        name = "";
        return false;
    }

    public static string Format(InputEvent e)
    {
        var at = e.Frame >= 0 ? $"\"frame\": {e.Frame}" : $"\"t\": {e.Time.ToString("R", CultureInfo.InvariantCulture)}";
        return e.Kind switch
        {
            InputEventKind.Stick => $"{{{at}, \"stick\": [{e.X.ToString("R", CultureInfo.InvariantCulture)}, {e.Y.ToString("R", CultureInfo.InvariantCulture)}]}}",
            InputEventKind.Click => $"{{{at}, \"click\": {JsonSerializer.Serialize(e.Name)}}}",
            InputEventKind.KeyDown => $"{{{at}, \"keyDown\": {JsonSerializer.Serialize(e.Name)}}}",
            InputEventKind.KeyUp => $"{{{at}, \"keyUp\": {JsonSerializer.Serialize(e.Name)}}}",
            _ => $"{{{at}, \"key\": {JsonSerializer.Serialize(e.Name)}}}",
        };
    }
}

public sealed class InputScriptException : Exception
{
    public InputScriptException(string message) : base(message)
    {
    }
}
