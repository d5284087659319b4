namespace Contrail.Engine;

/// <summary>
/// Shrinks a widget (a card, a picture) evenly about its pivot so it stays inside the window's safe
/// area (<see cref="UiScreen.SafeArea"/>, less <see cref="Margin"/>) at any size and aspect; never grows
/// it past its own size. It sets the widget's local scale, which drawing and hit tests both apply.
/// </summary>
public sealed class FitInSafeArea : Behaviour
{
    /// <summary>Canvas units kept clear between the widget and the safe area's edges.</summary>
    public float Margin = 12f;

    protected internal override void OnEnable() => Fit();

    protected internal override void LateUpdate() => Fit();

    public void Fit()
    {
        if (GameObject.Transform is not RectTransform r) return;
        var screen = GameObject.Runtime.Screen;
        var root = screen.Root;
        var parent = r.Parent is RectTransform p ? p.ComputeFrame(root) : UiFrame.Root(root);
        // where the widget would be drawn at its own scale of 1
        var own = parent.Map(r.ComputeRect(parent.Layout));
        var safe = screen.SafeArea;
        var pivotX = own.X + own.Width * r.Pivot.X;
        var pivotY = own.Y + own.Height * r.Pivot.Y;
        var scale = 1f;
        scale = Limit(scale, pivotX - own.X, pivotX - (safe.X + Margin));
        scale = Limit(scale, own.XMax - pivotX, safe.XMax - Margin - pivotX);
        scale = Limit(scale, pivotY - own.Y, pivotY - (safe.Y + Margin));
        scale = Limit(scale, own.YMax - pivotY, safe.YMax - Margin - pivotY);
        var current = r.LocalScale;
        if (current.X != scale || current.Y != scale) r.LocalScale = new Vector3(scale, scale, current.Z);
    }

    /// <summary>The scale at which a reach from the pivot still fits the room there.</summary>
    private static float Limit(float scale, float reach, float room)
    {
        if (reach <= 0f) return scale;
        return MathF.Max(0.05f, MathF.Min(scale, room / reach));
    }
}
