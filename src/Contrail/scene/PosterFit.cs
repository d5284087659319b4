/*
 * Scales a RawImage's rectangle so its texture fits the frame, checking on enable and again each
 * update but resizing only when the texture reference differs from the last one seen.
 */
using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>Keeps the poster picture's proportions inside its frame whenever a new picture arrives.</summary>
public sealed class PosterFit : Behaviour
{
    public RawImage? image;
    public Vector2 frame = new(960f, 540f);

    private Texture2D? _fitted;

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        if (!image.Exists() || ReferenceEquals(image.Texture, _fitted)) return;
        _fitted = image.Texture;
        if (_fitted is null) return;
        // The smaller ratio wins: a 1000 by 1000 texture gives min(0.96, 0.54), so 540 by 540.
        var scale = MathF.Min(frame.X / _fitted.Width, frame.Y / _fitted.Height);
        image.GameObject.RectTransform!.SizeDelta = new Vector2(_fitted.Width * scale, _fitted.Height * scale);
    }
}
