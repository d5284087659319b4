/*
 * Advances a runtime's animations and audio sources in one pass and records its trails in another,
 * skipping destroyed entries.
 */
namespace Contrail.Engine;

/// <summary>Engine systems that run at fixed points of the frame (animation, audio clock, trails).</summary>
internal static class Systems
{
    public static void AfterRoutines(Runtime rt)
    {
        var anims = rt.Lists.Animations;
        for (var i = 0; i < anims.Count; i++)
        {
            var a = anims[i];
            if (!a.IsDestroyed && a.Enabled && a.GameObject.ActiveInHierarchy) a.Sample(rt.Clock.DeltaTime);
        }
        var sources = rt.Lists.AudioSources;
        // Unscaled time keeps audio advancing at time scale 0; AudioListener.Pause makes the step
        // 0 instead.
        var dt = AudioListener.Pause ? 0f : rt.Clock.UnscaledDeltaTime;
        for (var i = 0; i < sources.Count; i++)
        {
            if (!sources[i].IsDestroyed) sources[i].Advance(dt);
        }
    }

    public static void AfterLateUpdate(Runtime rt)
    {
        var trails = rt.Lists.Trails;
        // Scaled seconds, so at time scale 0 each frame records trails with the same time.
        var now = rt.Clock.ScaledTime;
        for (var i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            if (!t.IsDestroyed && t.GameObject.ActiveInHierarchy) t.Record(now);
        }
    }
}
