using Contrail.Engine;

namespace Contrail;

/// <summary>
/// The short "+N" beside the bonus counter when a near pass or a downed helicopter pays: it pops in,
/// drifts up towards the counter and fades. Bonuses that land while it shows add up in the one popup.
/// It runs on game time, so it holds still while the game is paused. Survival points never show it.
/// </summary>
public class BonusPopup : Behaviour
{
    public const float Hold = 0.6f;
    public const float Fade = 0.5f;
    public const float Rise = 10f;

    public Text? label;

    private bool _measured;
    private Vector2 _rest;
    private float _age = float.PositiveInfinity;
    private int _shown;
    private Color _colour = Color.White;

    /// <summary>The amount the popup shows; 0 when it is not showing.</summary>
    public int Shown => Visible ? _shown : 0;

    public bool Visible => _age < Hold + Fade;

    protected override void Start()
    {
        if (!Visible && label.Exists()) label!.Enabled = false;
    }

    /// <summary>Shows "+<paramref name="amount"/>" (added to a popup still showing).</summary>
    public void Show(int amount)
    {
        if (amount <= 0 || !label.Exists()) return;
        if (!_measured)
        {
            // the label's own look is where the popup rests and how bright it starts
            _measured = true;
            _colour = label!.Color;
            if (label.Transform is RectTransform rt) _rest = rt.AnchoredPosition;
        }
        _shown = Visible ? _shown + amount : amount;
        _age = 0f;
        label!.Value = NumberText.Plus(_shown);
        label.Enabled = true;
        Apply();
    }

    /// <summary>Clears the popup at once (a new run, the game-over panel).</summary>
    public void Clear()
    {
        _age = float.PositiveInfinity;
        _shown = 0;
        if (label.Exists()) label!.Enabled = false;
    }

    protected override void OnDisable() => Clear();

    protected override void Update()
    {
        if (!Visible) return;
        _age += Time.DeltaTime;
        if (!Visible)
        {
            Clear();
            return;
        }
        Apply();
    }

    private void Apply()
    {
        var fade = Mathf.Clamp01((_age - Hold) / Fade);
        // a quick swell as it appears, so a second bonus in a row reads as a new one
        var pop = 1f + 0.35f * (1f - Mathf.Clamp01(_age / 0.15f));
        label!.Color = _colour.WithAlpha(_colour.A * (1f - fade));
        var t = label.Transform;
        t.LocalScale = new Vector3(pop, pop, 1f);
        if (t is RectTransform rt) rt.AnchoredPosition = _rest + new Vector2(0f, Rise * Mathf.Clamp01(_age / (Hold + Fade)));
    }
}
