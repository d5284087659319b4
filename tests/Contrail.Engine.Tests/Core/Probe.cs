/*
 * Records the lifecycle calls a behaviour receives as "Label.Call" strings, so that tests can
 * compare their order. Every callback goes through one helper that appends to Journal, while Tick,
 * Boom and Waiter give tests something to call by name, to fail, or to run as a routine.
 */
using System.Collections;
using Contrail.Engine;

namespace Contrail.Engine.Tests.Core;

/// <summary>A behaviour that writes every call it receives into a shared journal.</summary>
public class Probe : Behaviour
{
    public List<string> Journal = new();
    public string Label = "p";
    public int Ticks;

    /// <summary>
    /// Label is read at each call, so a later change affects only later entries.
    /// </summary>
    private void Note(string what) => Journal.Add(Label + "." + what);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");

    public void Tick() => Ticks++;

    public void Boom() => throw new InvalidOperationException("boom");

    /// <summary>
    /// Notes r0 on its first step, r1 once the one second wait ends, and r2 after one further
    /// yield.
    /// </summary>
    public IEnumerator Waiter()
    {
        Note("r0");
        yield return new WaitForSeconds(1f);
        Note("r1");
        yield return null;
        Note("r2");
    }
}
