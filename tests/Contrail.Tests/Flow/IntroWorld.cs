using Contrail.Engine;
using Contrail.Tests.Support;

namespace Contrail.Tests.Flow;

/// <summary>
/// A fresh runtime with the process-wide values of the game flow at their start values and a fresh
/// engine context: an in-memory preference store, or the one given, to play an application restart.
/// </summary>
internal sealed class IntroWorld
{
    public IntroWorld(PreferenceStore? prefs = null, int seed = 1)
    {
        StaticReset.All();
        if (prefs is not null) PlayerPrefs.Use(prefs);
        Runtime = new Runtime(seed);
        Host = new HeadlessHost(Runtime);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public float Now => Time.TimeSinceStart;

    /// <summary>Builds objects as a scene does: their behaviours wake once the fields are set.</summary>
    public T Build<T>(Func<T> build)
    {
        using (Runtime.BeginBuild()) return build();
    }

    public static AudioSource Source(GameObject owner, string clip, float length, bool loop = false)
    {
        var s = owner.AddComponent<AudioSource>();
        s.Clip = new AudioClip(clip, length);
        s.Loop = loop;
        return s;
    }

    /// <summary>A sound board with all ten sources on one object named "MusicManager".</summary>
    public static BGSound SoundBoard(string name = "MusicManager")
    {
        var go = new GameObject(name);
        var b = go.AddComponent<BGSound>();
        b.backgroundsound = Source(go, "menu_music", 8f, loop: true);
        b.playarea = Source(go, "play_music", 8f, loop: true);
        b.planexplod = Source(go, "explosion", 1.5f);
        b.planflying = Source(go, "engine", 2f, loop: true);
        b.rocketflyby = Source(go, "missile_flyby", 1.2f);
        b.rocketlaunch = Source(go, "rocket_launch", 1.5f);
        b.boost = Source(go, "booster", 1.5f);
        b.buttonclick = Source(go, "button_click", 0.1f);
        b.cockpit = Source(go, "cockpit", 4f, loop: true);
        b.alert = Source(go, "alert", 1f, loop: true);
        return b;
    }
}
