namespace Contrail.Desktop.Rendering;

/// <summary>Something that can draw a whole frame into the current target of a given size.</summary>
public interface IFrameDrawer
{
    void DrawFrame(int width, int height);
}
