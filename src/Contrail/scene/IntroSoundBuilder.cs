using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>The sound board and the sound toggle on "MusicManager", with one source per sound of the game.</summary>
public static class IntroSoundBuilder
{
    public static BGSound Build(SceneContext ctx)
    {
        var music = ctx.Named.TryGetValue("MusicManager", out var existing) && existing ? existing : ctx.Register(new GameObject("MusicManager"));
        var board = music.GetComponent<BGSound>() ?? music.AddComponent<BGSound>();
        board.backgroundsound = Source(music, "menu_music", 8f, loop: true, volume: 0.8f);
        board.playarea = Source(music, "play_music", 8f, loop: true, volume: 0.7f);
        board.planexplod = Source(music, "explosion", 1.5f);
        board.planflying = Source(music, "engine", 2f, loop: true, volume: 0.45f);
        board.rocketflyby = Source(music, "missile_flyby", 1.2f);
        board.rocketlaunch = Source(music, "rocket_launch", 1.5f);
        board.boost = Source(music, "booster", 1.5f);
        board.buttonclick = Source(music, "button_click", 0.1f);
        // the cockpit hum belongs to the first intro shot only, so it plays its length once
        board.cockpit = Source(music, "cockpit", 4f, volume: 0.6f);
        board.alert = Source(music, "alert", 1f, loop: true, volume: 0.7f);
        if (!music.GetComponent<Splash>()) music.AddComponent<Splash>();
        return board;
    }

    private static AudioSource Source(GameObject owner, string clip, float length, bool loop = false, float volume = 1f)
    {
        var s = owner.AddComponent<AudioSource>();
        s.Clip = new AudioClip(clip, length);
        s.Loop = loop;
        s.Volume = volume;
        return s;
    }
}
