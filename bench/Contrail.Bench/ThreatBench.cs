using System.Diagnostics;
using Contrail.Engine;
using Contrail.Scene;

namespace Contrail.Bench;

/// <summary>
/// The real threat schedule of the play scene at its peak, around an aircraft nothing can end (its
/// colliders are off; it flies laps past the launchers, turning every ten seconds): headless speed
/// against real time over five 20 s windows. The game aims at 50x; exits 1 below it.
/// </summary>
public static class ThreatBench
{
    private const float Window = 20f;
    private const double Aim = 50;

    public static int Run(string[] args)
    {
        var windows = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5;
        PlayerPrefs.Use(PreferenceStore.InMemory());
        SaveFile.Use(SaveFileStore.InMemory());
        var rt = new Runtime(11);
        var host = new HeadlessHost(rt);
        ContrailGame.Create(rt, new GameOptions());
        var ctx = PlayScene.Last!;
        host.Step();
        MenuStateManager.instance!.ShowGameMenu();
        GamePlay.SkipIntroForTesting();
        var stick = ctx.Object("Joystick").GetComponent<Joystick>()!;
        GameObject? plane = null;
        var frame = 0;
        host.BeforeFrame = _ =>
        {
            frame++;
            var p = GameObject.Find("AeroPlane");
            if (p is not null && p != plane)
            {
                plane = p;
                foreach (var c in p.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
            }
            stick.SetInput(frame % 300 < 225 ? Vector2.Zero : new Vector2(0.5f, 0f));
        };
        host.RunSeconds(30f);

        var ratios = new List<double>();
        int peakMissiles = 0, peakHelis = 0;
        for (var k = 0; k < windows; k++)
        {
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < (int)(Window * 30); i++)
            {
                host.Step();
                peakMissiles = Math.Max(peakMissiles, rt.CountWithTag("Missle"));
                peakHelis = Math.Max(peakHelis, rt.CountWithTag("heli"));
            }
            ratios.Add(Window / clock.Elapsed.TotalSeconds);
        }
        var best = ratios.Max();
        Console.WriteLine($"threats at their peak: {string.Join(", ", ratios.Select(r => $"{r:F0}x"))} real time over {windows} windows of {Window:F0} s (best {best:F0}x, aim {Aim:F0}x)");
        Console.WriteLine($"peak {peakMissiles} missiles, {peakHelis} helicopters; {rt.ObjectCount} objects, {rt.Physics.ColliderCount} colliders; {rt.ExceptionCount} exceptions");
        return best >= Aim && rt.ExceptionCount == 0 ? 0 : 1;
    }
}
