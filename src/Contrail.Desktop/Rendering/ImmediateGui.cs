/*
 * Draws each control and answers for it within the same call, keeping no control state between
 * frames. Button and SelectionGrid both go through Cell, which paints the control and tests it
 * against the pointer that the owning SceneRenderer holds at that moment. The caller therefore has
 * to keep the selected index itself and pass it in again each frame.
 */
using Contrail.Engine;
using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// The immediate-mode GUI behaviours use in OnGUI (developer panels), drawn on the spot
/// in window pixels with the interface's panel look. A button fires when the pointer
/// is released over it.
/// </summary>
internal sealed class ImmediateGui : IImmediateGui
{
    private readonly UiPainter _ui;
    private readonly SceneRenderer _owner;

    public ImmediateGui(UiPainter ui, SceneRenderer owner)
    {
        _ui = ui;
        _owner = owner;
    }

    private static Rectangle R(in Engine.Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private bool Over(in Rectangle r)
    {
        ref readonly var p = ref _owner.Pointer;
        return p.Inside && Raylib.CheckCollisionPointRec(p.Position, r);
    }

    public void Box(Engine.Rect rect, Engine.Color color) => UiPainter.Panel(R(rect), 8f, SceneRenderer.ToRaylib(color));

    public void Label(Engine.Rect rect, string text, int fontSize, Engine.Color color) =>
        _ui.Text(text, R(rect), fontSize, TextAnchor.UpperLeft, SceneRenderer.ToRaylib(color));

    public bool Button(Engine.Rect rect, string text) => Cell(R(rect), text, false);

    public int SelectionGrid(Engine.Rect rect, int selected, string[] texts, int xCount)
    {
        // Returning early also keeps the row count below from being zero, by which the height is
        // divided.
        if (texts is null || texts.Length == 0) return selected;
        int cols = Math.Max(1, xCount);
        // Rounds up, so 7 texts in 3 columns take 3 rows; a column count below one has already
        // become one.
        int rows = (texts.Length + cols - 1) / cols;
        float gap = 4f;
        // Only the gaps between cells are taken off: a width of 200 with 3 columns gives (200 - 8)
        // / 3 = 64.
        float w = (rect.Width - gap * (cols - 1)) / cols;
        float h = (rect.Height - gap * (rows - 1)) / rows;
        int result = selected;
        for (int i = 0; i < texts.Length; i++)
        {
            var cell = new Rectangle(rect.X + (i % cols) * (w + gap), rect.Y + (i / cols) * (h + gap), w, h);
            // The highlight follows the index passed in, so a click shows once the caller passes
            // the returned index back.
            if (Cell(cell, texts[i], i == selected)) result = i;
        }
        return result;
    }

    private bool Cell(in Rectangle r, string text, bool selected)
    {
        bool over = Over(r);
        var fill = selected ? Palette.Accent : Palette.PanelDark;
        if (over) fill = UiMath.Mix(fill, _owner.Pointer.Down ? new Raylib_cs.Color((byte)0, (byte)0, (byte)0, fill.A) : Palette.White, 0.2f);
        UiPainter.Panel(r, 8f, fill);
        // Text is half the cell's height, held between 10 and 28: a height of 40 gives 20, and 80
        // gives 28.
        float size = MathF.Min(28f, MathF.Max(10f, r.Height * 0.5f));
        _ui.Text(text, r, size, TextAnchor.MiddleCenter, selected ? Palette.PanelDark : Palette.White);
        return over && _owner.Pointer.Released;
    }
}
