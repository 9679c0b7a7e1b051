using Skyhop.Engine;
using System.Numerics;
using Skyhop.Desktop.Backend;

namespace Skyhop.Desktop.Tests;

public class GeometryTests
{
    // A camera at the origin looking along −z, as a level's camera usually does.
    private static readonly ViewFrustum View =
        ViewFrustum.FromCamera(Vector3.Zero, -Vector3.UnitZ, Axis.Up, 60f, 16f / 9f, 0.1f, 100f);

    [Theory]
    [InlineData(0f, 0f, -10f, 0.5f, true)]      // straight ahead
    [InlineData(0f, 0f, 10f, 0.5f, false)]      // behind
    [InlineData(0f, 0f, -150f, 5f, false)]      // beyond the far plane
    [InlineData(0f, 0f, -102f, 5f, true)]       // reaching back over the far plane
    [InlineData(40f, 0f, -10f, 1f, false)]      // far to the right
    [InlineData(-40f, 0f, -10f, 1f, false)]     // far to the left
    [InlineData(0f, 30f, -10f, 1f, false)]      // far above
    [InlineData(0f, -30f, -10f, 1f, false)]     // far below
    [InlineData(11f, 0f, -10f, 1f, true)]       // just past the right edge, sticking in
    [InlineData(0f, 6.2f, -10f, 1f, true)]      // just past the top edge, sticking in
    public void The_view_keeps_a_sphere_that_reaches_into_it_and_culls_one_wholly_outside(float x, float y, float z, float r, bool kept)
    {
        Assert.Equal(kept, View.Intersects(new Vector3(x, y, z), r));
    }

    private static Matrix4x4 Box(Vector3 position, Vector3 scale, float yawDegrees = 0f, float rollDegrees = 0f)
    {
        var world = Matrix4x4.CreateScale(scale)
            * Matrix4x4.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0f, rollDegrees * MathF.PI / 180f)
            * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var inverse);
        return inverse;
    }

    [Theory]
    [InlineData(0f, 3f, 0f, 2.75f)]     // over the middle: top face at 0.25
    [InlineData(1.9f, 3f, 0.9f, 2.75f)] // over a corner, still on it
    [InlineData(2.1f, 3f, 0f, null)]    // past the side
    [InlineData(0f, 0f, 0f, null)]      // inside the box: nothing below counts
    [InlineData(0f, -2f, 0f, null)]     // under the box
    public void The_drop_ray_meets_the_top_of_a_box_below_and_only_that(float x, float y, float z, float? expected)
    {
        var inverse = Box(Vector3.Zero, new Vector3(4f, 0.5f, 2f));
        float? d = DropShadow.DistanceDownToTop(new Vector3(x, y, z), inverse);
        if (expected is null)
            Assert.Null(d);
        else
            Assert.Equal(expected.Value, d!.Value, 4);
    }

    [Fact]
    public void A_turned_platform_takes_the_shadow_by_its_own_extent()
    {
        // Turned a quarter about y, the long side runs along z.
        var inverse = Box(new Vector3(0f, 1f, 0f), new Vector3(4f, 0.5f, 1f), yawDegrees: 90f);
        Assert.Equal(1.75f, DropShadow.DistanceDownToTop(new Vector3(0f, 3f, 1.8f), inverse)!.Value, 4);
        Assert.Null(DropShadow.DistanceDownToTop(new Vector3(1.8f, 3f, 0f), inverse));
    }

    [Fact]
    public void The_shadow_grows_and_fades_as_the_object_rises()
    {
        Assert.True(DropShadow.DiscRadius(0.5f, 2f) > DropShadow.DiscRadius(0.5f, 0f));
        Assert.True(DropShadow.Darkness(2f) < DropShadow.Darkness(0f));
        Assert.InRange(DropShadow.Darkness(0f), 0.3f, 0.9f);
        Assert.True(DropShadow.Darkness(100f) > 0f);
    }
}
