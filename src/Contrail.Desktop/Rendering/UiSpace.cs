using Raylib_cs;

namespace Contrail.Desktop.Rendering;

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

    /// <summary>A rectangle in canvas units (y up) as screen pixels (y down).</summary>
    public Rectangle ToScreen(float x, float y, float width, float height) =>
        new(x * Scale, ScreenHeight - (y + height) * Scale, width * Scale, height * Scale);

    /// <summary>A screen pixel position (y down) in canvas units (y up).</summary>
    public Vector2 ToCanvas(Vector2 screen) => new(screen.X / Scale, (ScreenHeight - screen.Y) / Scale);
}
