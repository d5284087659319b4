using System.Diagnostics;
using System.Text.Json;

namespace Contrail.Desktop.Tests.Smoke;

/// <summary>The real executable in a real window under Xvfb: a screenshot, and a key through the X server.</summary>
[Collection("window")]
public class WindowSmokeTests
{
    [Fact]
    public async Task The_window_draws_a_frame_and_a_real_key_arrives()
    {
        Assert.True(VirtualDisplay.Available, "Xvfb is needed for the window smoke test (scripts/setup installs it)");
        var dir = Path.Combine(Path.GetTempPath(), "contrail-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var display = VirtualDisplay.Start();
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var trace = Path.Combine(dir, "trace.jsonl");
            using var game = GameProcess.Start(new[] { "--test-scene", "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--screenshot-at", "1.5", "--seconds", "8", "--trace", trace }, display.Display, dir);
            var stderr = game.StandardError.ReadToEndAsync();
            var stdout = game.StandardOutput.ReadToEndAsync();
            // once the window has drawn for a while (its screenshot is saved), press P through the X server
            await WaitFor(() => File.Exists(shot), "the screenshot at 1.5 s", game, stderr);
            Xdotool(display.Display, "keydown", "p");
            await Task.Delay(150);
            Xdotool(display.Display, "keyup", "p");
            await WaitForExit(game, TimeSpan.FromSeconds(30), "its --seconds 8");
            Assert.Equal(0, game.ExitCode);

            var (w, h, colours) = GameProcess.Inspect(shot);
            Assert.Equal((1280, 720), (w, h));
            Assert.True(colours > 50, $"the frame looks blank ({colours} colours)");
            var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("line").GetString()).ToList();
            Assert.Contains("Pause asked for (P)", lines);
            Assert.Empty(Directory.EnumerateFiles(dir, "screenshot*.png"));
            _ = await stdout + await stderr;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task A_real_click_on_Play_runs_the_intro_and_reaches_play()
    {
        Assert.True(VirtualDisplay.Available, "Xvfb is needed for the window smoke test (scripts/setup installs it)");
        var dir = Path.Combine(Path.GetTempPath(), "contrail-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var display = VirtualDisplay.Start();
        try
        {
            var menu = Path.Combine(dir, "menu.png");
            var trace = Path.Combine(dir, "trace.jsonl");
            using var game = GameProcess.Start(new[] { "--data-dir", Path.Combine(dir, "data"), "--screenshot", menu, "--screenshot-at", "2", "--seconds", "30", "--trace", trace }, display.Display, dir);
            var stderr = game.StandardError.ReadToEndAsync();
            var stdout = game.StandardOutput.ReadToEndAsync();
            // click once the menu has been up for a while (its screenshot is saved; a loaded machine starts the window slowly)
            await WaitFor(() => File.Exists(menu), "the menu's screenshot at 2 s", game, stderr);
            // the Play button sits at the centre, a little below the middle, of the 1280×720 window
            Xdotool(display.Display, "mousemove", "640", "510");
            await Task.Delay(200);
            Xdotool(display.Display, "mousedown", "1");
            await Task.Delay(150);
            Xdotool(display.Display, "mouseup", "1");
            await WaitForExit(game, TimeSpan.FromSeconds(40), "its --seconds 30");
            Assert.Equal(0, game.ExitCode);
            var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("line").GetString()).ToList();
            // the threat schedule logs this two seconds after play begins
            Assert.Contains("SpawHelicopterfollow", lines);
            var (w, h, colours) = GameProcess.Inspect(menu);
            Assert.Equal((1280, 720), (w, h));
            Assert.True(colours > 50, $"the menu looks blank ({colours} colours)");
            _ = await stdout + await stderr;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Waits for <paramref name="condition"/>; fails with what it waited for if the game exits or the time runs out.</summary>
    private static async Task WaitFor(Func<bool> condition, string what, Process game, Task<string> stderr)
    {
        var timeout = TimeSpan.FromSeconds(30);
        var deadline = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (game.HasExited) Assert.Fail($"contrail exited (code {game.ExitCode}) before {what}: {await stderr}");
            if (DateTime.UtcNow > deadline) Assert.Fail($"no {what} within {timeout.TotalSeconds:F0} s");
            await Task.Delay(100);
        }
    }

    private static async Task WaitForExit(Process game, TimeSpan timeout, string what)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            await game.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail($"contrail had not stopped {timeout.TotalSeconds:F0} s after the input, despite {what}");
        }
    }

    private static void Xdotool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(5000), $"xdotool {string.Join(' ', args)} did not return");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
    }
}

// each test starts its own Xvfb and game process; the two run one after the other, beside the other classes
[CollectionDefinition("window")]
public class WindowCollection
{
}
