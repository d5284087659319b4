namespace Contrail.Engine;

/// <summary>
/// Maps the 1280×720 reference layout (y up, origin bottom-left) to a window of any
/// size. The scale is the geometric mean of the width and height ratios, so a wider or
/// taller window spreads the anchored widgets apart instead of stretching them.
/// </summary>
public readonly struct UiSpace
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public readonly float Scale;
    public readonly float ScreenWidth;
    public readonly float ScreenHeight;

    public UiSpace(float screenWidth, float screenHeight)
    {
        ScreenWidth = MathF.Max(1f, screenWidth);
        ScreenHeight = MathF.Max(1f, screenHeight);
        Scale = MathF.Sqrt(ScreenWidth / ReferenceWidth * (ScreenHeight / ReferenceHeight));
    }

    /// <summary>Size of the root canvas in reference units.</summary>
    public float CanvasWidth => ScreenWidth / Scale;
    public float CanvasHeight => ScreenHeight / Scale;

    /// <summary>A rectangle in canvas units (y up) as window pixels from the top-left (y down).</summary>
    public Rect ToScreen(float x, float y, float width, float height) =>
        new(x * Scale, ScreenHeight - (y + height) * Scale, width * Scale, height * Scale);

    public Rect ToScreen(in Rect canvas) => ToScreen(canvas.X, canvas.Y, canvas.Width, canvas.Height);

    /// <summary>A window pixel position (y down) in canvas units (y up).</summary>
    public Vector2 ToCanvas(Vector2 screen) => new(screen.X / Scale, (ScreenHeight - screen.Y) / Scale);

    /// <summary>A canvas point (y up) in window pixels (y down).</summary>
    public Vector2 ToScreenPoint(Vector2 canvas) => new(canvas.X * Scale, ScreenHeight - canvas.Y * Scale);
}
