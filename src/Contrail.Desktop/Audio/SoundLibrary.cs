using Contrail.Engine;

namespace Contrail.Desktop.Audio;

/// <summary>
/// Every clip the game asks for by name, synthesised on first use (or all at once, in parallel, by
/// <see cref="PrepareAll"/>). A name without a recipe gets a plain beep and one log line, so a typo in
/// the scene is heard and reported rather than silent.
/// </summary>
public sealed class SoundLibrary
{
    public const string FallbackName = "fallback_beep";

    private static readonly SoundRecipe[] Recipes =
    [
        new("menu_music", MusicSynth.MenuLength, loops: true, peak: 0.8f, MusicSynth.Menu),
        new("play_music", MusicSynth.PlayLength, loops: true, peak: 0.8f, MusicSynth.Play),
        new("engine", AmbienceSynth.EngineLength, loops: true, peak: 0.7f, AmbienceSynth.Engine),
        new("explosion", EffectSynth.ExplosionLength, loops: false, peak: 0.95f, EffectSynth.Explosion),
        new("missile_flyby", EffectSynth.FlybyLength, loops: false, peak: 0.9f, EffectSynth.MissileFlyby),
        new("rocket_launch", EffectSynth.LaunchLength, loops: false, peak: 0.9f, EffectSynth.RocketLaunch),
        new("booster", EffectSynth.BoosterLength, loops: false, peak: 0.85f, EffectSynth.Booster),
        new("button_click", EffectSynth.ClickLength, loops: false, peak: 0.7f, EffectSynth.ButtonClick),
        new("cockpit", AmbienceSynth.CockpitLength, loops: true, peak: 0.6f, AmbienceSynth.Cockpit),
        new("alert", AmbienceSynth.AlertLength, loops: true, peak: 0.7f, AmbienceSynth.Alert),
    ];

    private static readonly SoundRecipe Fallback = new(FallbackName, EffectSynth.BeepLength, loops: false, peak: 0.5f, EffectSynth.FallbackBeep);

    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly Lazy<SynthClip>[] _clips;
    private readonly Lazy<SynthClip> _fallback;
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private readonly Action<string> _log;

    public SoundLibrary(Action<string>? log = null)
    {
        _log = log ?? Log.Warning;
        _clips = new Lazy<SynthClip>[Recipes.Length];
        for (int i = 0; i < Recipes.Length; i++)
        {
            SoundRecipe recipe = Recipes[i];
            _index[recipe.Name] = i;
            _clips[i] = new Lazy<SynthClip>(recipe.Render, LazyThreadSafetyMode.ExecutionAndPublication);
        }
        _fallback = new Lazy<SynthClip>(Fallback.Render, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The clip names with a recipe, in a fixed order.</summary>
    public static IReadOnlyList<string> ClipNames { get; } = BuildNames();

    public bool Contains(string name) => _index.ContainsKey(name);

    /// <summary>Seconds the named clip lasts once synthesised (the fallback's length for unknown names).</summary>
    public float DeclaredLength(string name) => _index.TryGetValue(name, out int i) ? Recipes[i].Length : Fallback.Length;

    /// <summary>True when the named clip is authored as a seamless loop.</summary>
    public bool IsLoop(string name) => _index.TryGetValue(name, out int i) && Recipes[i].Loops;

    /// <summary>The named clip, synthesised on first request; the fallback beep for an unknown name.</summary>
    public SynthClip Get(string name)
    {
        if (_index.TryGetValue(name, out int i))
            return _clips[i].Value;
        bool first;
        lock (_reportedUnknown)
            first = _reportedUnknown.Add(name);
        if (first)
            _log("sound: no clip named \"" + name + "\", playing a fallback beep instead");
        return _fallback.Value;
    }

    /// <summary>Synthesises every clip now, spread over the cores; returns the wall time it took.</summary>
    public TimeSpan PrepareAll()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Parallel.For(0, _clips.Length + 1, i =>
        {
            if (i < _clips.Length)
                _ = _clips[i].Value;
            else
                _ = _fallback.Value;
        });
        return System.Diagnostics.Stopwatch.GetElapsedTime(start);
    }

    private static string[] BuildNames()
    {
        var names = new string[Recipes.Length];
        for (int i = 0; i < Recipes.Length; i++)
            names[i] = Recipes[i].Name;
        return names;
    }
}
