using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// Each continue offer opens without the video-not-available notice: nothing else hides it once the
/// ad behaviour has shown it for an earlier offer.
/// </summary>
public sealed class ContinuePanelReset : Behaviour
{
    public GameObject? notice;

    protected override void OnEnable()
    {
        if (notice.Exists()) notice.SetActive(false);
    }
}
