/*
 * Checks that Ray scales its direction to unit length on construction and on assignment, which
 * makes GetPoint take a distance, and that its text ignores the current culture.
 */
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Core;

public class RayTests
{
    [Fact]
    public void TheDirectionIsAlwaysUnitLength()
    {
        var ray = new Ray(new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 5f));
        Assert.Equal(Vector3.forward, ray.direction);
        Assert.Equal(new Vector3(1f, 0f, 3f), ray.GetPoint(3f));

        ray.direction = new Vector3(0f, -2f, 0f);
        Assert.Equal(Vector3.down, ray.direction);
        // A zero vector has no direction to scale, so it stays zero instead of turning into NaN.
        ray.direction = Vector3.zero;
        Assert.Equal(Vector3.zero, ray.direction);
    }

    [Fact]
    public void TextIsInvariant() =>
        Assert.Equal("Origin: (1.00, 2.00, 3.00), Dir: (0.00, 1.00, 0.00)",
            InvariantText.UnderCommaCulture(new Ray(new Vector3(1f, 2f, 3f), Vector3.up).ToString));
}
