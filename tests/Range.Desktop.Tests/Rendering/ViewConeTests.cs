using System.Numerics;
using Range.Desktop.Rendering;
using Xunit;

namespace Range.Desktop.Tests.Rendering;

public class ViewConeTests
{
    // Eye at the origin looking down -Z, 60 degrees tall, 16:9, near 0.1, far 100.
    private static readonly ViewCone View = new(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.1f, 100f);

    [Theory]
    [InlineData(0f, 0f, -10f, 0.5f, true)]     // straight ahead
    [InlineData(0f, 0f, 10f, 0.5f, false)]     // behind the eye
    [InlineData(0f, 0f, 3f, 5f, true)]         // behind, but big enough to reach round the eye
    [InlineData(30f, 0f, -10f, 0.5f, false)]   // far off to the right
    [InlineData(-30f, 0f, -10f, 0.5f, false)]  // far off to the left
    [InlineData(9.5f, 0f, -10f, 0.5f, true)]   // just inside the wide side of the view
    [InlineData(11.5f, 0f, -10f, 3f, true)]  // outside by its centre, its edge pokes in
    [InlineData(11.5f, 0f, -10f, 0.5f, false)]  // the same, small enough to miss
    [InlineData(0f, 9f, -10f, 0.5f, false)]    // above the top edge (narrower than the sides)
    [InlineData(0f, 5f, -10f, 0.5f, true)]     // below it
    [InlineData(0f, 0f, -120f, 5f, false)]     // past the far plane
    [InlineData(0f, 0f, -102f, 5f, true)]      // straddling the far plane
    public void A_shape_is_skipped_only_when_wholly_out_of_view(float x, float y, float z, float radius, bool shows)
        => Assert.Equal(shows, View.MayShow(new Vector3(x, y, z), radius));

    [Fact]
    public void The_view_turns_with_the_camera()
    {
        var east = new ViewCone(new Vector3(5, 1, 5), Vector3.UnitX, Vector3.UnitY, 75f, 1.5f, 0.1f, 500f);
        Assert.True(east.MayShow(new Vector3(40, 1, 5), 1f));
        Assert.False(east.MayShow(new Vector3(-40, 1, 5), 1f));
        Assert.False(east.MayShow(new Vector3(5, 1, 60), 1f));
    }
}
