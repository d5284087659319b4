using Contrail.Engine;

namespace Contrail;

/// <summary>A trigger that pays a point for every missile that flies into it; the missile flies on.</summary>
#pragma warning disable CS8981
public class scoreadding : Behaviour
#pragma warning restore CS8981
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Missle")) return;
        var score = ScoreManager.instance;
        if (score.Exists()) score.currentScore += 1;
    }
}
