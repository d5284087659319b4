namespace Contrail.Engine;

/// <summary>
/// Plays keyframed clips on its object and its named parts. Sampled by the engine each frame after the
/// routines (scaled time), so animated poses are in place for LateUpdate and drawing, headless too.
/// </summary>
public sealed class Animation : Component
{
    private List<AnimationState> _states = new(2);
    private AnimationState? _current;

    public bool Enabled { get; set; } = true;

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; }

    public bool IsPlaying => _current is { Playing: true };

    public string? CurrentName => _current?.Name;

    public void AddClip(AnimationClip clip)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name == clip.Name)
            {
                _states[i] = new AnimationState(clip);
                return;
            }
        }
        _states.Add(new AnimationState(clip));
        Clip ??= clip;
    }

    public AnimationState? this[string name]
    {
        get
        {
            for (var i = 0; i < _states.Count; i++)
            {
                if (_states[i].Name == name) return _states[i];
            }
            return null;
        }
    }

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => Clip is not null && Play(Clip.Name);

    /// <summary>Plays a clip by name from its start; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        var s = this[name];
        if (s is null)
        {
            Log.Warning($"Animation on '{Name}': no clip \"{name}\"");
            return false;
        }
        if (_current is not null && _current != s) _current.Playing = false;
        _current = s;
        s.Time = 0f;
        s.Playing = true;
        Apply(s);
        return true;
    }

    public bool IsPlayingClip(string name) => _current is { Playing: true } c && c.Name == name;

    public void Stop()
    {
        if (_current is not null) _current.Playing = false;
        _current = null;
    }

    internal void Sample(float dt)
    {
        var s = _current;
        if (s is null || !s.Playing) return;
        s.Time += dt * s.Speed;
        var len = s.Clip.Length;
        if (s.Time >= len)
        {
            switch (s.Clip.WrapMode)
            {
                case WrapMode.Loop:
                    s.Time = len > 0f ? s.Time % len : 0f;
                    break;
                case WrapMode.ClampForever:
                    s.Time = len;
                    break;
                default:
                    s.Time = len;
                    Apply(s);
                    s.Playing = false;
                    return;
            }
        }
        Apply(s);
    }

    private void Apply(AnimationState s)
    {
        var curves = s.Clip.Curves;
        s.Targets ??= new Transform?[curves.Length];
        if (StillInPlace(s)) return;
        for (var i = 0; i < curves.Length; i++)
        {
            var c = curves[i];
            var target = s.Targets[i];
            if (target is null || target.IsDestroyed)
            {
                target = c.Path.Length == 0 ? Transform : Transform.Find(c.Path);
                s.Targets[i] = target;
                if (target is null) continue;
            }
            var v = c.Evaluate(s.Time);
            switch (c.Property)
            {
                case AnimatedProperty.LocalPosition: target.LocalPosition = v; break;
                case AnimatedProperty.LocalEulerAngles: target.LocalRotation = EulerMath.FromEuler(v); break;
                default: target.LocalScale = v; break;
            }
        }
        // stamps only grow: a target changed from now on gets one above this
        s.AppliedTime = s.Time;
        s.AppliedStamp = Transform.LastStamp;
    }

    /// <summary>
    /// The pose of this time was written last and nothing has changed a target since (a held clip, a clamped end): writing
    /// the same values again would change nothing but the targets' change stamps, so the movers under them would look moved.
    /// </summary>
    private static bool StillInPlace(AnimationState s)
    {
        // a float compare: a time first applied is NaN, never equal
        if (s.Time != s.AppliedTime) return false;
        var targets = s.Targets!;
        var applied = s.AppliedStamp;
        for (var i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            if (t is null || t.IsDestroyed || t.ChangeStamp > applied) return false;
        }
        return true;
    }

    internal override void OnCloned(CloneMap map)
    {
        var states = new List<AnimationState>(_states.Count);
        AnimationState? current = null;
        for (var i = 0; i < _states.Count; i++)
        {
            var s = new AnimationState(_states[i].Clip) { Speed = _states[i].Speed };
            if (_states[i] == _current) current = s;
            states.Add(s);
        }
        _states = states;
        _current = current;
    }

    // a reused copy's own states, kept across the copy of the template's fields
    private List<AnimationState>? _ownStates;

    internal override void CopyAgainFrom(Component source)
    {
        var own = _states;
        base.CopyAgainFrom(source);
        _ownStates = own;
    }

    internal override void OnReused(CloneMap map)
    {
        var own = _ownStates;
        _ownStates = null;
        if (own is null || ReferenceEquals(own, _states) || own.Count != _states.Count)
        {
            OnCloned(map);
            return;
        }
        for (var i = 0; i < own.Count; i++)
        {
            if (own[i].Clip != _states[i].Clip)
            {
                OnCloned(map);
                return;
            }
        }
        // the states it had, made what new ones of the template's clips are
        AnimationState? current = null;
        for (var i = 0; i < own.Count; i++)
        {
            var s = own[i];
            s.Speed = _states[i].Speed;
            s.Time = 0f;
            s.Playing = false;
            if (s.Targets is not null) Array.Clear(s.Targets);
            s.AppliedTime = float.NaN;
            s.AppliedStamp = 0;
            if (_states[i] == _current) current = s;
        }
        _states = own;
        _current = current;
    }

    internal override void OnEnterPlay(Runtime runtime)
    {
        ComponentLists.Enter(runtime.Lists.Animations, this);
        if (PlayAutomatically && _current is null) Play();
    }

    internal override void OnLeavePlay(Runtime runtime)
    {
        ComponentLists.Leave(runtime.Lists.Animations, this);
    }
}
