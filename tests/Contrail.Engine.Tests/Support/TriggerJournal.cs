namespace Contrail.Engine.Tests;

/// <summary>Writes each trigger call its object takes as a line (step, own name, call, other's name), so two ways of
/// stepping the same scene can be compared call for call, in order.</summary>
internal sealed class TriggerJournal : Behaviour
{
    public List<string> Lines = null!;

    private void Note(string kind, Collider other) =>
        Lines.Add($"{Runtime.Current.Physics.StepCount} {GameObject.Name} {kind} {other.GameObject.Name}");

    protected internal override void OnTriggerEnter(Collider other) => Note("enter", other);

    protected internal override void OnTriggerStay(Collider other) => Note("stay", other);

    protected internal override void OnTriggerExit(Collider other) => Note("exit", other);
}
