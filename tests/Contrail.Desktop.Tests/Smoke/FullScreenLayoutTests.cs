/*
 * Runs the real game twice, once full screen on a virtual display and once headless, and compares
 * where the main menu ends up. Both runs write a scene dump as JSON, from which MenuRects takes
 * the menu's rectangles by object path. The screen is larger than the requested window, so a
 * layout based on the requested size would be noticed.
 */
using System.Text.Json;

namespace Contrail.Desktop.Tests.Smoke;

/// <summary>The interface is laid out in the size actually drawn, and a window lays it out as a headless run does.</summary>
[Collection("window")]
public class FullScreenLayoutTests
{
    /// <summary>
    /// Objects without a rect are left out, as are those outside the main menu. The size the run
    /// reported comes back through window.
    /// </summary>
    private static Dictionary<string, float[]> MenuRects(string dumpFile, out int[] window)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dumpFile));
        window = doc.RootElement.GetProperty("window").EnumerateArray().Select(v => v.GetInt32()).ToArray();
        var rects = new Dictionary<string, float[]>();
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            var path = o.GetProperty("path").GetString()!;
            if (path.StartsWith("Canvas/MainMenu/", StringComparison.Ordinal) && o.TryGetProperty("rect", out var r))
                rects[path] = r.EnumerateArray().Select(v => v.GetSingle()).ToArray();
        }
        return rects;
    }

    [Fact]
    public void Full_screen_from_a_smaller_window_lays_out_the_whole_screen_as_headless_does()
    {
        Assert.True(VirtualDisplay.Available, "Xvfb is needed for the window smoke test (scripts/setup installs it)");
        // The unique name keeps test runs apart, and each game run gets its own data directory
        // inside it, so neither sees what the other saved.
        var dir = Path.Combine(Path.GetTempPath(), "contrail-full-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var display = VirtualDisplay.Start(1280, 720);
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var windowed = Path.Combine(dir, "windowed.json");
            var headless = Path.Combine(dir, "headless.json");
            var (code, _, err) = GameProcess.Run(new[] { "--fullscreen", "--width", "960", "--height", "540", "--data-dir", Path.Combine(dir, "w"), "--offline", "--seconds", "3", "--screenshot", shot, "--screenshot-at", "2", "--dump-scene", windowed }, display.Display, TimeSpan.FromSeconds(60), dir);
            Assert.True(code == 0, err);
            (code, _, err) = GameProcess.Run(new[] { "--headless", "--data-dir", Path.Combine(dir, "h"), "--offline", "--seconds", "3", "--dump-scene", headless }, null, TimeSpan.FromSeconds(60), dir);
            Assert.True(code == 0, err);

            // The picture has the size of the display, not the 960 × 540 asked for.
            Assert.Equal((1280, 720), (GameProcess.Inspect(shot).w, GameProcess.Inspect(shot).h));
            var drawn = MenuRects(windowed, out var size);
            Assert.Equal(new[] { 1280, 720 }, size);
            // the settings gear sits in the bottom-right corner of the whole screen, not of 960×540
            var gear = drawn["Canvas/MainMenu/Settings"];
            // A rect is x, y, width, height, so these sums are the right and bottom edges: 1232
            // and 672, both 48 px from the screen's edge.
            Assert.Equal(1280f - 48f, gear[0] + gear[2], 1);
            Assert.Equal(720f - 48f, gear[1] + gear[3], 1);

            var expected = MenuRects(headless, out _);
            // Compared before the rectangles, so a missing or extra object fails here with both
            // lists shown, not as a failed lookup below.
            Assert.Equal(expected.Keys.OrderBy(k => k), drawn.Keys.OrderBy(k => k));
            // Exact float equality is intended: both runs must arrive at the same numbers, not
            // merely close ones.
            foreach (var (path, rect) in expected) Assert.True(rect.SequenceEqual(drawn[path]), path);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
