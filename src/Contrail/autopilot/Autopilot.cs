using Contrail.Engine;

namespace Contrail.Pilot;

/// <summary>
/// Plays as a player would. Each frame it reads the scene (the aircraft, threats, obstacles, which
/// buttons could be clicked) and answers only through <see cref="IPilotControls"/>: a stick position
/// and button clicks by name. It presses Play, steers, takes the continue on the first hit of a run
/// (watching the video when there is one, otherwise taking the not-available notice's way on), dismisses
/// prompts, and presses Retry once the game-over panel shows.
/// </summary>
public sealed class Autopilot
{
    private const float ClickDelay = 0.6f;
    private const float Probe = 1000f;
    private const float BreakDistance = 220f;

    // prompts first, so they never block the run; "Continue" only once per aircraft
    private static readonly string[] ButtonOrder =
    {
        "RateClose", "Cancel", "PosterBack", "DialogOk", "Resume", "Play", "Continue", "VideoNot", "Retry", "AdClose",
    };

    private static readonly float[] Offsets = { -90f, -60f, -35f, -15f, 0f, 15f, 35f, 60f, 90f };

    private readonly PilotStyle _style;
    private readonly double[] _clickableSince = new double[ButtonOrder.Length];
    private readonly List<GameObject> _threats = new(32);
    private readonly float[] _scores = new float[Offsets.Length];
    private Vector2 _lastStick = new(float.NaN, float.NaN);
    private int _aircraftId;
    private bool _continueUsed;
    private bool _awaitingReward;
    private bool _hitThisRun;
    private int _lastChoice = 4;
    private readonly Button?[] _buttons = new Button?[ButtonOrder.Length];
    private GameObject? _aircraft;
    private int _nextScan;
    private int _sinceDecision;
    private float _turn;

    public Autopilot(PilotStyle style = PilotStyle.Evasive)
    {
        _style = style;
        Array.Fill(_clickableSince, -1);
    }

    /// <summary>Scaled seconds each aircraft flew before its first hit, in order.</summary>
    public List<float> SurvivalTimes { get; } = new();

    public int Runs { get; private set; }

    private double _spawnedAt;

    public void Step(Runtime rt, IPilotControls controls)
    {
        var now = rt.Clock.UnscaledTime;
        // looking objects up by name walks the whole scene: do it a few times a second, not every frame
        if (rt.FrameCount >= _nextScan)
        {
            _nextScan = rt.FrameCount + 10;
            Scan(rt);
        }
        var aircraft = _aircraft is { } a && a && a.ActiveInHierarchy ? a : null;
        TrackRun(rt, aircraft);
        Buttons(rt, controls, now);
        Steer(controls, aircraft);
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
            var index = Array.IndexOf(ButtonOrder, go.Name);
            if (index >= 0 && go.GetComponent<Button>() is { } b && (_buttons[index] is null || b.CanBeClicked)) _buttons[index] = b;
        }
        for (var i = 0; i < t.ChildCount; i++) ScanUi(t.GetChild(i));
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
            var button = Clickable(name);
            if (button is null || !Wanted(name))
            {
                _clickableSince[i] = -1;
                continue;
            }
            if (_clickableSince[i] < 0) _clickableSince[i] = now;
            if (now - _clickableSince[i] < ClickDelay) continue;
            _clickableSince[i] = -1;
            if (name == "Continue")
            {
                _continueUsed = true;
                _awaitingReward = true;
            }
            if (name is "VideoNot" or "Retry") _awaitingReward = false;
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
        _ => true,
    };

    private Button? Clickable(string name)
    {
        var b = _buttons[Array.IndexOf(ButtonOrder, name)];
        return b is not null && b.CanBeClicked ? b : null;
    }

    private void Steer(IPilotControls controls, GameObject? aircraft)
    {
        var stick = Vector2.Zero;
        if (_style == PilotStyle.Evasive && aircraft is not null)
        {
            // a player reacts about ten times a second, not every frame; between decisions the stick holds
            if (++_sinceDecision >= 3 || _lastStick.X is float.NaN)
            {
                _sinceDecision = 0;
                _turn = ChooseTurn(aircraft);
            }
            stick = new Vector2(_turn, 0f);
        }
        if (stick != _lastStick)
        {
            _lastStick = stick;
            controls.Stick(stick);
        }
    }

    private float ChooseTurn(GameObject aircraft)
    {
        var t = aircraft.Transform;
        var p = t.Position;
        var f = t.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() < 1e-6f) return 0f;
        flat = Vector3.Normalize(flat);

        _threats.Clear();
        aircraft.Runtime.GetObjectsWithTag("Missle", _threats);
        aircraft.Runtime.GetObjectsWithTag("heli", _threats);

        // the nearest threat decides whether to break: a hard turn at close range makes a chaser overshoot
        // (the aircraft turns tighter than any missile), after which flying on outruns its range limit
        var nearest = float.MaxValue;
        var nearestDir = Vector3.Zero;
        for (var k = 0; k < _threats.Count; k++)
        {
            var d = _threats[k].Transform.Position - p;
            d.Y = 0f;
            var dist = d.Length();
            if (dist < nearest && dist > 1f)
            {
                nearest = dist;
                nearestDir = d / dist;
            }
        }
        var breakTurn = nearest < BreakDistance;

        var best = 0;
        for (var i = 0; i < Offsets.Length; i++)
        {
            var dir = Vector3.Transform(flat, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Offsets[i] * Mathf.Deg2Rad));
            var clearance = Probe;
            if (Engine.Physics.Raycast(p, dir, Probe, out var hit)) clearance = hit.Distance;
            var score = clearance / Probe;
            if (clearance < 350f) score -= 1f; // a wall this close must be turned away from now
            for (var k = 0; k < _threats.Count; k++)
            {
                var d = _threats[k].Transform.Position - p;
                d.Y = 0f;
                var dist = d.Length();
                if (dist < 1f || dist > 600f) continue;
                var toward = Vector3.Dot(dir, d / dist);
                score -= 0.6f * MathF.Max(0f, toward) * (1f - dist / 600f);
            }
            if (breakTurn) score += 0.5f * MathF.Abs(Offsets[i]) / 90f * (1f - MathF.Max(0f, Vector3.Dot(dir, nearestDir)));
            else score -= 0.05f * MathF.Abs(Offsets[i]) / 90f;
            _scores[i] = score;
            if (score > _scores[best]) best = i;
        }
        // keep the last choice unless another is clearly better, so the stick does not chatter
        if (_scores[_lastChoice] >= _scores[best] - 0.05f) best = _lastChoice;
        _lastChoice = best;
        var offset = Offsets[best];
        return offset > 7f ? 1f : offset < -7f ? -1f : 0f;
    }
}
