using Contrail.Desktop.Rendering;

namespace Contrail.Desktop.Tests.Rendering;

public class FrustumTests
{
    private static readonly Frustum Northward =
        new(new WorldView(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 1280f, 720f, 0.3f, 1000f).ViewProjection);

    [Theory]
    [InlineData(-10f, -10f, 90f, 10f, 10f, 110f, true)]       // straight ahead
    [InlineData(-10f, -10f, -110f, 10f, 10f, -90f, false)]    // behind
    [InlineData(-10f, -10f, 1100f, 10f, 10f, 1200f, false)]   // beyond the far plane
    [InlineData(500f, -10f, 90f, 520f, 10f, 110f, false)]     // far off to the right
    [InlineData(-520f, -10f, 90f, -500f, 10f, 110f, false)]   // far off to the left
    [InlineData(-2000f, -5f, -2000f, 2000f, 0f, 2000f, true)] // a ground chunk around the camera
    [InlineData(-10f, 400f, 90f, 10f, 420f, 110f, false)]     // high above the view
    public void Boxes_are_kept_only_when_they_touch_the_view(float x0, float y0, float z0, float x1, float y1, float z1, bool expected)
    {
        Assert.Equal(expected, Northward.Intersects(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)));
    }

    [Fact]
    public void Distance_to_a_box_is_zero_inside_and_to_the_nearest_face_outside()
    {
        Assert.Equal(0f, Frustum.DistanceToBox(new Vector3(5f, 5f, 5f), Vector3.Zero, new Vector3(10f)));
        Assert.Equal(5f, Frustum.DistanceToBox(new Vector3(15f, 5f, 5f), Vector3.Zero, new Vector3(10f)), 4);
    }
}
