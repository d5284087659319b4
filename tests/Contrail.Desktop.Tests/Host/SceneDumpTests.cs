/*
 * Runs the whole game in process through its command line, asks for a scene dump and checks the
 * JSON it leaves behind. Each test gets the parsed dump from Run, finds an object by its path with
 * Named and compares number arrays through Floats. The class belongs to the in-process collection
 * because the game's process-wide state is shared, so these runs must not overlap.
 */
using System.Text.Json;
using Contrail.Desktop.Cli;
using Contrail.Engine;

namespace Contrail.Desktop.Tests.Host;

[Collection(InProcessGame.Name)]
public class SceneDumpTests
{
    private static JsonElement Run(params string[] extra)
    {
        var dir = Path.Combine(Path.GetTempPath(), "contrail-dump-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "scene.json");
        try
        {
            var args = new List<string> { "--headless", "--skip-intro", "--offline", "--data-dir", dir, "--dump-scene", file };
            args.AddRange(extra);
            Assert.Equal(0, ContrailCommandLine.Run(args.ToArray()));
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            // The using disposes the document on return, and a plain RootElement could not be read
            // after that; the clone can.
            return doc.RootElement.Clone();
        }
        finally
        {
            // The sinks belong to the whole process, so ones left in place would carry over into
            // the next test.
            Log.ClearSinks();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static JsonElement Named(JsonElement dump, string path)
    {
        foreach (var o in dump.GetProperty("objects").EnumerateArray())
        {
            if (o.GetProperty("path").GetString() == path) return o;
        }
        throw new Xunit.Sdk.XunitException("no object at " + path);
    }

    private static float[] Floats(JsonElement e) => e.EnumerateArray().Select(v => v.GetSingle()).ToArray();

    [Theory]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void A_headless_dump_lays_the_interface_out_for_the_given_window(int w, int h)
    {
        var dump = Run("--seconds", "3", "--dump-scene-at", "2", "--width", w.ToString(), "--height", h.ToString());
        Assert.Equal(2.0, dump.GetProperty("time").GetDouble(), 1);
        Assert.Equal(new[] { (float)w, h }, Floats(dump.GetProperty("window")));

        // the pause button keeps its margin to the window's top-right corner, at the window's scale
        var scale = MathF.Sqrt(w / 1280f * (h / 720f));
        var pause = Named(dump, "Canvas/GamePlayMenu/Pause");
        Assert.True(pause.GetProperty("active").GetBoolean());
        Assert.True(pause.GetProperty("button").GetBoolean());
        Assert.True(pause.GetProperty("interactable").GetBoolean());
        // The rectangle is x, y, width and height, so x plus width is the right edge. For 800 by
        // 600 the scale is the root of 0.625 * 0.833, about 0.722, which puts that edge 15.9
        // pixels from the window's side.
        var r = Floats(pause.GetProperty("rect"));
        Assert.Equal(w - 22f * scale, r[0] + r[2], 1);
        Assert.Equal(22f * scale, r[1], 1);
        Assert.Equal(76f * scale, r[2], 1);

        // Static scenery has a three-part position and no screen rectangle, unlike the button
        // above.
        var city = dump.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("static").GetBoolean());
        Assert.Equal(3, city.GetProperty("position").GetArrayLength());
        Assert.False(city.TryGetProperty("rect", out _));
    }

    [Fact]
    public void Without_a_time_the_dump_is_written_at_exit()
    {
        var dump = Run("--frames", "12");
        // Twelve frames at 30 a second end at 0.4 s.
        Assert.Equal(12 / 30.0, dump.GetProperty("time").GetDouble(), 2);
        Assert.Equal("Canvas/GamePlayMenu/Pause", Named(dump, "Canvas/GamePlayMenu/Pause").GetProperty("path").GetString());
    }
}
