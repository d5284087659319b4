using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// The launch prompts (rate us, the poster, the update prompt) show one at a time: the first to open
/// is drawn and takes clicks, the others wait, still open, with their canvases off until it closes.
/// The prompts' own rules read only whether a prompt is open, so the time they stop resumes only
/// when the last of them closes, as before.
/// </summary>
public sealed class OnePromptAtATime : Behaviour
{
    public GameObject[] prompts = Array.Empty<GameObject>();

    // indices into prompts, in the order they opened
    private readonly List<int> _open = new(4);

    protected override void LateUpdate() => Arrange();

    /// <summary>Brings the canvases in line with which prompts are open; runs every frame before drawing.</summary>
    public void Arrange()
    {
        for (var i = 0; i < prompts.Length; i++)
        {
            var open = prompts[i].Exists() && prompts[i].ActiveInHierarchy;
            var listed = _open.IndexOf(i);
            if (open && listed < 0) _open.Add(i);
            else if (!open && listed >= 0) _open.RemoveAt(listed);
        }
        for (var i = 0; i < prompts.Length; i++)
        {
            if (!prompts[i].Exists()) continue;
            var canvas = prompts[i].GetComponent<Canvas>();
            if (canvas is not null) canvas.Enabled = _open.Count == 0 || _open[0] == i;
        }
    }

    /// <summary>The prompt on screen now, if any.</summary>
    public GameObject? Showing => _open.Count > 0 ? prompts[_open[0]] : null;
}
