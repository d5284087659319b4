using System.Collections.Frozen;
using Contrail.Engine;

namespace Contrail.Pilot;

/// <summary>
/// Plays as a player would. Each frame it reads the scene (the aircraft, threats, obstacles, which
/// buttons could be clicked) and answers only through <see cref="IPilotControls"/>: a stick position
/// and button clicks by name. It presses Play, flies (the manoeuvres are <see cref="EvasionPlanner"/>'s),
/// presses Booster when a salvo launches, takes the continue on the first hit of a run (watching the
/// video when there is one, otherwise taking the not-available notice's way on), dismisses prompts, and
/// presses Retry once the game-over panel shows. It keeps no clock of its own and draws no random
/// numbers, so the same scene gives the same inputs.
/// </summary>
public sealed class Autopilot
{
    private const float ClickDelay = 0.6f;
    private const float BoostReaction = 0.2f;
    private const float BoostWish = 1.2f; // a salvo that could not be boosted away from is not boosted later
    private const int DecisionFrames = 3;
    private const float LowFlight = 221f;
    private const float MaxDive = 0.45f; // sine of the steepest dive
    private const float PitchDown = 0.8f;

    // prompts first, so they never block the run; "Continue" only once per aircraft
    private static readonly string[] ButtonOrder =
    {
        "RateClose", "Cancel", "PosterBack", "DialogOk", "Resume", "Play", "Continue", "VideoNot", "Retry", "AdClose", "Booster",
    };

    // the scan asks this of every object under the canvases: one hashed look-up instead of eleven comparisons
    private static readonly FrozenDictionary<string, int> ButtonIndex =
        ButtonOrder.Select((name, i) => (name, i)).ToFrozenDictionary(b => b.name, b => b.i, StringComparer.Ordinal);

    // for each name length, the first letters of the buttons' names of that length: most of the interface's ~200
    // objects (captions, icons, backdrops) fail this before the look-up
    private static readonly uint[] FirstLetters = BuildFirstLetters();


    private readonly PilotStyle _style;
    private readonly float _tiresAfter;
    private readonly double[] _clickableSince = new double[ButtonOrder.Length];
    private readonly List<GameObject> _threats = new(32);
    private readonly EvasionPlanner _planner = new();
    private SceneryMap? _map;
    private int _lastSalvoMissile;
    private double _boostWantedAt = double.NegativeInfinity;
    private Vector2 _lastStick = new(float.NaN, float.NaN);
    private int _aircraftId;
    private bool _continueUsed;
    private bool _awaitingReward;
    private bool _hitThisRun;
    private readonly Button?[] _buttons = new Button?[ButtonOrder.Length];
    private GameObject? _aircraft;
    private int _nextScan;
    private int _sinceDecision;
    private double _spawnedAt;
    private double _now;
    private double _scaledNow;

    /// <param name="style">How it flies.</param>
    /// <param name="tiresAfter">
    /// Scaled seconds an aircraft flies before the pilot lets go of the stick, so a long soak still sees its
    /// runs end and restart; never by default.
    /// </param>
    public Autopilot(PilotStyle style = PilotStyle.Evasive, float tiresAfter = float.PositiveInfinity)
    {
        _style = style;
        _tiresAfter = tiresAfter;
        Array.Fill(_clickableSince, -1);
    }

    /// <summary>Scaled seconds each aircraft flew before its first hit, in order.</summary>
    public List<float> SurvivalTimes { get; } = new();

    public int Runs { get; private set; }

    /// <summary>The planner it flies by (the planner's replays watch its decisions).</summary>
    internal EvasionPlanner Planner => _planner;

    private bool Tired => _scaledNow - _spawnedAt > _tiresAfter;

    public void Step(Runtime rt, IPilotControls controls)
    {
        var now = rt.Clock.UnscaledTime;
        _now = now;
        _scaledNow = rt.Clock.ScaledTime;
        // the still scenery is read once the scene stands (after its first frame), long before an aircraft flies:
        // a walk over the whole scene that builds the map's grid, kept out of play
        if (_map is null && _style == PilotStyle.Evasive && rt.FrameCount > 1) _map = SceneryMap.Read(rt);
        // looking objects up by name walks the whole scene: do it a few times a second, not every frame
        if (rt.FrameCount >= _nextScan)
        {
            _nextScan = rt.FrameCount + 10;
            Scan(rt);
        }
        var aircraft = _aircraft is { } a && a && a.ActiveInHierarchy ? a : null;
        TrackRun(rt, aircraft);
        Buttons(rt, controls, now);
        Steer(rt, controls, aircraft);
    }

    private void Scan(Runtime rt)
    {
        // the aircraft is published by the run; buttons live under the canvases, a small part of the scene
        var plane = AeroPlane.instance;
        _aircraft = plane.Exists() && plane.GameObject.Name == "AeroPlane" ? plane.GameObject : null;
        Array.Clear(_buttons);
        var canvases = rt.Lists.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (!canvases[i].IsDestroyed) ScanUi(canvases[i].Transform);
        }
    }

    private void ScanUi(Transform t)
    {
        var go = t.GameObject;
        if (!go.PendingDestroy)
        {
            var name = go.Name;
            if (MayBeButton(name) && ButtonIndex.TryGetValue(name, out var index) && go.GetComponent<Button>() is { } b && (_buttons[index] is null || b.CanBeClicked)) _buttons[index] = b;
        }
        for (var i = 0; i < t.ChildCount; i++) ScanUi(t.GetChild(i));
    }

    private static bool MayBeButton(string name)
    {
        var letter = name.Length > 0 ? name[0] - 'A' : -1;
        return name.Length < FirstLetters.Length && (uint)letter < 32u && (FirstLetters[name.Length] & (1u << letter)) != 0;
    }

    private static uint[] BuildFirstLetters()
    {
        var letters = new uint[ButtonOrder.Max(n => n.Length) + 1];
        foreach (var name in ButtonOrder) letters[name.Length] |= 1u << (name[0] - 'A');
        return letters;
    }

    private void TrackRun(Runtime rt, GameObject? aircraft)
    {
        if (aircraft is not null && aircraft.InstanceId != _aircraftId)
        {
            _aircraftId = aircraft.InstanceId;
            _continueUsed = false;
            _awaitingReward = false;
            _hitThisRun = false;
            _spawnedAt = rt.Clock.ScaledTime;
            Runs++;
        }
        if (_aircraftId == 0 || _hitThisRun) return;
        var hit = aircraft is null || Clickable("Continue") is not null || Clickable("Retry") is not null || Clickable("VideoNot") is not null;
        if (aircraft is null && _aircraft is not null) hit = false; // between a scan and the next
        if (hit)
        {
            _hitThisRun = true;
            SurvivalTimes.Add((float)(rt.Clock.ScaledTime - _spawnedAt));
        }
    }

    private void Buttons(Runtime rt, IPilotControls controls, double now)
    {
        for (var i = 0; i < ButtonOrder.Length; i++)
        {
            var name = ButtonOrder[i];
            // whether it is wanted first: the booster, clickable all through a flight, is wanted only after a salvo
            if (!Wanted(name) || ClickableAt(i) is null)
            {
                _clickableSince[i] = -1;
                continue;
            }
            if (_clickableSince[i] < 0) _clickableSince[i] = now;
            if (now - _clickableSince[i] < (name == "Booster" ? BoostReaction : ClickDelay)) continue;
            _clickableSince[i] = -1;
            if (name == "Continue")
            {
                _continueUsed = true;
                _awaitingReward = true;
            }
            if (name is "VideoNot" or "Retry") _awaitingReward = false;
            if (name == "Booster") _boostWantedAt = double.NegativeInfinity;
            controls.Click(name);
            return; // one click a frame, as a finger would
        }
        if (_awaitingReward && _aircraft is { } a && a && Clickable("Continue") is null && Clickable("AdClose") is null)
        {
            // the video ended (or never came): the offer is settled
            _awaitingReward = false;
        }
    }

    private bool Wanted(string name) => name switch
    {
        "Continue" => !_continueUsed,
        "AdClose" => !_awaitingReward, // let a rewarded video run to its reward
        "Booster" => _style == PilotStyle.Evasive && _now - _boostWantedAt < BoostWish && !Tired,
        _ => true,
    };

    private Button? Clickable(string name) => ClickableAt(ButtonIndex[name]);

    private Button? ClickableAt(int index)
    {
        var b = _buttons[index];
        return b is not null && b.CanBeClicked ? b : null;
    }

    private void Steer(Runtime rt, IPilotControls controls, GameObject? aircraft)
    {
        var stick = Vector2.Zero;
        if (_style == PilotStyle.Evasive && aircraft is not null && !Tired)
        {
            if (_map is null || !_map.StillCurrent) _map = SceneryMap.Read(rt);
            // a player reacts about ten times a second, not every frame; between decisions the manoeuvre holds
            if (++_sinceDecision >= DecisionFrames)
            {
                _sinceDecision = 0;
                Look(aircraft);
            }
            var turn = _planner.Hold();
            // the stick stays inside its circle: a hard turn leaves no room to push the nose down as well
            stick = new Vector2(turn, MathF.Abs(turn) > 0.6f ? 0f : Descend(aircraft.Transform));
        }
        // a joystick that was hidden (the continue offer, the start of a run) dropped what it was sent, so
        // a player's hand would still be holding it: send again whatever it does not show
        if (stick != _lastStick || Dropped(rt, stick))
        {
            _lastStick = stick;
            controls.Stick(stick);
        }
    }

    private static bool Dropped(Runtime rt, Vector2 stick)
    {
        var joysticks = rt.Lists.Joysticks;
        for (var i = 0; i < joysticks.Count; i++)
        {
            var j = joysticks[i];
            if (j.InputEnabled && j.GameObject.ActiveInHierarchy && Vector2.DistanceSquared(j.Value, Joystick.Clamp(stick)) > 1e-6f) return true;
        }
        return false;
    }

    /// <summary>
    /// Keeps the aircraft down at its floor: helicopters leave below 230, so none can follow it or be
    /// placed in its path there. The nose goes down in short pushes and levels by itself in between.
    /// </summary>
    private static float Descend(Transform aircraft)
    {
        var y = aircraft.Position.Y;
        if (y <= LowFlight) return 0f;
        var noseDown = -aircraft.Forward.Y;
        var wanted = MathF.Min(MaxDive, (y - LowFlight) * 0.01f);
        return noseDown < wanted ? PitchDown : 0f;
    }

    private void Look(GameObject aircraft)
    {
        var t = aircraft.Transform;
        var p = t.Position;
        _threats.Clear();
        aircraft.Runtime.GetObjectsWithTag("Missle", _threats);
        aircraft.Runtime.GetObjectsWithTag("heli", _threats);
        _planner.ClearThreats();
        for (var k = 0; k < _threats.Count; k++)
        {
            var go = _threats[k];
            if (!ThreatTrack.Read(go, out var track, out var fast)) continue;
            _planner.AddThreat(track, p);
            // a salvo's flank missile that was not there before: the booster outruns the whole salvo
            if (fast is Missilefast11 or Missilefast22 or Missilefast33 && go.InstanceId > _lastSalvoMissile)
            {
                _lastSalvoMissile = go.InstanceId;
                _boostWantedAt = aircraft.Runtime.Clock.UnscaledTime;
            }
        }
        var plane = aircraft.GetComponent<AeroPlane>();
        var speed = plane is null ? 230f : plane.speed;
        _planner.Decide(p, t.Forward, speed, _map, aircraft.Runtime.Clock.DeltaTime);
        if (_planner.Cornered) _boostWantedAt = aircraft.Runtime.Clock.UnscaledTime;
    }
}
