/*
 * Carries a string and its display settings; as an enabled Graphic with RaycastTarget set, it can
 * block clicks beneath.
 */
namespace Contrail.Engine;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public sealed class Text : Graphic
{
    public string Value { get; set; } = "";

    public int FontSize { get; set; } = 32;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
}
