using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>Small helpers for laying out widgets in the 1280×720 reference (y up) with the game's look.</summary>
public static class UiKit
{
    public static readonly Sprite PanelSprite = new("panel", SpriteShape.RoundedRect, 16f);
    public static readonly Sprite ButtonSprite = new("button", SpriteShape.RoundedRect, 20f);
    public static readonly Sprite CircleSprite = new("circle", SpriteShape.Circle);
    public static readonly Sprite RingSprite = new("ring", SpriteShape.Ring);
    public static readonly Sprite FillSprite = new("fill", SpriteShape.Rect);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopCentre = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    public static Sprite Icon(string name) => new(name, SpriteShape.Icon);

    /// <summary>A widget of fixed <paramref name="size"/> whose pivot sits <paramref name="pos"/> away from the anchor point.</summary>
    public static GameObject Rect(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var go = GameObject.CreateUi(name, parent);
        var r = go.RectTransform!;
        r.Anchor(anchor);
        r.Pivot = pivot ?? Centre;
        r.AnchoredPosition = pos;
        r.SizeDelta = size;
        return go;
    }

    /// <summary>A widget filling its parent.</summary>
    public static GameObject Stretch(Transform? parent, string name)
    {
        var go = GameObject.CreateUi(name, parent);
        var r = go.RectTransform!;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
        return go;
    }

    public static Image AddImage(GameObject go, Sprite? sprite, Color color, bool raycast = true)
    {
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Sprite? sprite, Color color, bool raycast = false) =>
        AddImage(Rect(parent, name, anchor, pos, size), sprite, color, raycast);

    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null) =>
        AddImage(Rect(parent, name, anchor, pos, size, pivot), PanelSprite, Palette.PanelDark);

    public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text, int fontSize, Color color,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = Rect(parent, name, anchor, pos, size);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a caption; <paramref name="primary"/> ones wear the accent colour.</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string caption, int fontSize, bool primary)
    {
        var go = Rect(parent, name, anchor, pos, size);
        var img = AddImage(go, ButtonSprite, primary ? Palette.Accent : Palette.ButtonSecondary);
        var b = go.AddComponent<Button>();
        b.TargetGraphic = img;
        // the accented button is the one a keyboard or pad player lands on when its panel opens
        if (primary) FocusHint.Mark(b, FocusRole.Primary);
        Label(go.Transform, "Caption", Centre, Vector2.Zero, size, caption, fontSize, primary ? Palette.PanelSolid.WithAlpha(1f) : Palette.Text);
        return b;
    }

    /// <summary>Keeps a card inside the window's safe area at any size, shrinking it evenly when needed.</summary>
    public static T Fit<T>(T widget) where T : Component
    {
        widget.GameObject.AddComponent<FitInSafeArea>();
        return widget;
    }

    /// <summary>How much a modal panel's backdrop darkens what lies beneath it.</summary>
    public const float ModalVeil = 0.6f;

    /// <summary>
    /// Makes <paramref name="root"/> a modal panel: a dim backdrop, and while it shows nothing below it takes
    /// a click. <paramref name="label"/> names it in refused-click log lines.
    /// </summary>
    public static Image Modal(GameObject root, string label, float alpha = ModalVeil)
    {
        root.AddComponent<ModalPanel>().Label = label;
        return Backdrop(root.Transform, alpha);
    }

    /// <summary>A dark full-screen veil that also keeps clicks from reaching what lies beneath.</summary>
    public static Image Backdrop(Transform parent, float alpha = 0.45f) =>
        AddImage(Stretch(parent, "Backdrop"), FillSprite, new Color(0f, 0f, 0f, alpha));
}
