/*
 * Stores how a sprite widget is to be shown, whole or filled by a share; only that share is
 * checked when set.
 */
namespace Contrail.Engine;

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Radial360,
    Horizontal,
    Vertical,
}

public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Share of a filled image that shows, clamped to [0, 1].</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // NaN is caught before the clamp and stored as 0, so readers never get it; 1.5 becomes 1.
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public bool FillClockwise { get; set; } = true;
}
