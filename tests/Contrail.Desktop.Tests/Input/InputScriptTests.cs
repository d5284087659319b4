/*
 * Pins down the line-by-line JSON format of input scripts: what Parse accepts, the order it
 * returns events in, and the single exception type for bad lines and unreadable files. Format is
 * tested as the inverse of Parse, which is what lets a recording be played back. The last test
 * goes past parsing and presses a button of a live runtime through ScriptedInput.Click.
 */
using Contrail.Desktop.Input;
using Contrail.Engine;

namespace Contrail.Desktop.Tests.Input;

public class InputScriptTests
{
    [Fact]
    public void Reads_the_three_event_forms_in_time_order()
    {
        // The times are given as 3, 1.5 and 2 with a blank line between, so passing needs both
        // sorting and skipping of empty lines.
        var script = InputScript.Parse(new[]
        {
            "{\"t\": 3, \"key\": \"Escape\"}",
            "{\"t\": 1.5, \"stick\": [0.8, 0]}",
            "",
            "{\"t\": 2, \"click\": \"Play\"}",
        });
        Assert.Collection(script.Events,
            e => Assert.Equal((InputEventKind.Stick, 1.5, 0.8f), (e.Kind, e.Time, e.X)),
            e => Assert.Equal((InputEventKind.Click, "Play"), (e.Kind, e.Name)),
            e => Assert.Equal((InputEventKind.Key, "Escape"), (e.Kind, e.Name)));
    }

    /// <summary>
    /// The rows cover broken JSON, a line that is no object, a missing or negative time or frame, a
    /// stick without two values or outside -1 to 1, unknown keys, no action at all, and frame times
    /// that are negative or huge.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"stick\": [1, 0]}")]
    [InlineData("{\"t\": -1, \"click\": \"Play\"}")]
    [InlineData("{\"t\": 1, \"stick\": [1]}")]
    [InlineData("{\"t\": 1, \"key\": \"NoSuchKey\"}")]
    [InlineData("{\"t\": 1, \"keyUp\": \"NoSuchKey\"}")]
    [InlineData("{\"t\": 1}")]
    [InlineData("{\"t\": 1, \"stick\": [1e300, -1e300]}")]
    [InlineData("{\"t\": 1, \"stick\": [0.5, 1.5]}")]
    [InlineData("{\"t\": 1e300, \"click\": \"Play\"}")]
    [InlineData("{\"frame\": -4, \"click\": \"Play\"}")]
    [InlineData("{\"frame\": 4, \"dt\": 1e300}")]
    [InlineData("{\"frame\": 4, \"dt\": -0.5}")]
    public void A_bad_line_is_one_clear_error_naming_the_line(string line)
    {
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(new[] { "{\"t\": 0, \"click\": \"Play\"}", line }, "script.jsonl"));
        Assert.StartsWith("script.jsonl line 2:", ex.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_not_thrown_raw()
    {
        // Throws accepts only this exact type, so a raw file system exception would fail the test.
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Load("/nonexistent/contrail/input.jsonl"));
        Assert.Contains("cannot read input file", ex.Message);
    }

    [Fact]
    public void Recordings_round_trip_through_the_formatter()
    {
        // These events are placed by frame number and carry -1 where a time would be. The quotes
        // inside the button name check that Format escapes text for JSON.
        var events = new[]
        {
            new InputEvent(InputEventKind.Stick, -1, 12, 0.25f, -1f, ""),
            new InputEvent(InputEventKind.Click, -1, 40, 0, 0, "Retry \"now\""),
            new InputEvent(InputEventKind.Key, -1, 41, 0, 0, "P"),
            new InputEvent(InputEventKind.KeyDown, -1, 42, 0, 0, "V"),
            new InputEvent(InputEventKind.KeyUp, -1, 50, 0, 0, "V"),
        };
        // The seed line sets Seed and adds no event, so the event list must come back with nothing
        // extra.
        var lines = new List<string> { "{\"seed\": 77}" };
        lines.AddRange(events.Select(InputScript.Format));
        var back = InputScript.Parse(lines);
        Assert.Equal(77, back.Seed);
        Assert.Equal(events, back.Events);
    }

    [Fact]
    public void A_scripted_click_reaches_only_a_clickable_button()
    {
        // The objects below are never handed to rt, yet Click finds them through it, so the
        // runtime has to exist before they are created.
        var rt = new Runtime(1);
        var clicks = 0;
        var canvas = GameObject.CreateUi("Canvas");
        canvas.AddComponent<Canvas>();
        var go = GameObject.CreateUi("Play", canvas.Transform);
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);

        Assert.True(ScriptedInput.Click(rt, "Play"));
        button.Interactable = false;
        Assert.False(ScriptedInput.Click(rt, "Play"));
        // Made interactable again so that the next refusal can come only from the inactive object.
        button.Interactable = true;
        go.SetActive(false);
        Assert.False(ScriptedInput.Click(rt, "Play"));
        Assert.Equal(1, clicks);
    }
}
