using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Scene;

/// <summary>
/// Shows the newest notice of <see cref="Toasts"/> for a moment at the bottom of the window, then fades
/// it. It runs on unscaled time: a screenshot taken on the pause panel still gets its notice.
/// </summary>
public sealed class ToastView : Behaviour
{
    public const float Seconds = 2.5f;
    public const float FadeSeconds = 0.4f;

    /// <summary>Canvas units between the notice and the bottom edge or the banner along it.</summary>
    public const float Gap = 10f;

    public Toasts? toasts;
    public GameObject? card;
    public Image? panel;
    public Text? label;

    private int _seen;
    private float _age = float.PositiveInfinity;
    private Color _panelColour;
    private Color _textColour;
    private bool _measured;

    public bool Showing => _age < Seconds;

    protected override void Start()
    {
        if (toasts is not null) _seen = toasts.Count;
        if (card.Exists()) card!.SetActive(false);
    }

    protected override void Update()
    {
        if (toasts is null || !card.Exists()) return;
        if (toasts.Count != _seen)
        {
            _seen = toasts.Count;
            _age = 0f;
            if (label.Exists()) label!.Value = toasts.Text;
            Measure();
            // just above the banner when one runs along the bottom
            if (card!.Transform is RectTransform r) r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, GameObject.Runtime.Screen.BottomInset + Gap);
            card.SetActive(true);
        }
        else if (Showing)
        {
            _age += Time.UnscaledDeltaTime;
            if (!Showing) card!.SetActive(false);
        }
        if (!Showing) return;
        var alpha = 1f - Mathf.Clamp01((_age - (Seconds - FadeSeconds)) / FadeSeconds);
        if (panel.Exists()) panel!.Color = _panelColour.WithAlpha(_panelColour.A * alpha);
        if (label.Exists()) label!.Color = _textColour.WithAlpha(_textColour.A * alpha);
    }

    private void Measure()
    {
        if (_measured) return;
        _measured = true;
        if (panel.Exists()) _panelColour = panel!.Color;
        if (label.Exists()) _textColour = label!.Color;
    }
}
