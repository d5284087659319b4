using Contrail.Engine;

namespace Contrail;

/// <summary>An older ad hook kept in the scene: it schedules its banner call, which no longer does anything.</summary>
public class AddsManager : Behaviour
{
    protected override void Start() => Invoke("showBanner", 0.2f);

    public void showBanner()
    {
    }
}
