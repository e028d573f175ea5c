using Ky.Engine.Core;
using Ky.Engine.Physics;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Physics;

public sealed class PolygonTests : EngineFixture
{
    // A "U" opening upwards: the notch between x = 1 and x = 2, above y = 1, is outside.
    static readonly Vector2[] s_u = [new(0f, 0f), new(3f, 0f), new(3f, 3f), new(2f, 3f), new(2f, 1f), new(1f, 1f), new(1f, 3f), new(0f, 3f)];

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.5f, 2.5f, true)] // left arm
    [InlineData(2.5f, 2.5f, true)] // right arm
    [InlineData(1.5f, 0.5f, true)] // the bottom, under the notch
    [InlineData(1.5f, 2f, false)] // in the notch
    [InlineData(1.5f, 2.9f, false)]
    [InlineData(-0.5f, 1f, false)]
    [InlineData(3.5f, 1f, false)]
    [InlineData(1.5f, 3.5f, false)]
    public void OverlapPointFollowsAConcaveOutline(float x, float y, bool inside)
    {
        var polygon = new GameObject("u").AddComponent<PolygonCollider2D>();
        polygon.points = s_u;
        Assert.Equal(inside, polygon.OverlapPoint(new Vector2(x, y)));
    }

    [Theory]
    // Turned a quarter about Z, the U opens towards -x: local (x, y) lies at world (1 - 2y, 2x).
    [InlineData(0.5f, 1f, true)] // the bottom
    [InlineData(-4f, 1f, true)] // the left arm
    [InlineData(-4f, 5f, true)] // the right arm
    [InlineData(-3f, 3f, false)] // the notch
    [InlineData(-7f, 1f, false)] // past the arms' ends
    [InlineData(2f, 1f, false)] // behind the bottom
    public void OverlapPointFollowsPositionRotationAndScale(float x, float y, bool inside)
    {
        var go = new GameObject("u");
        go.transform.position = new Vector3(1f, 0f, 0f);
        go.transform.rotation = Quaternion.Euler(0f, 0f, 90f);
        go.transform.localScale = new Vector3(2f, 2f, 1f);
        var polygon = go.AddComponent<PolygonCollider2D>();
        polygon.points = s_u;
        Assert.Equal(inside, polygon.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void ACircleInTheNotchDoesNotTouchTheConcavePolygonUntilItReachesAnEdge()
    {
        var u = new GameObject("u");
        u.AddComponent<PolygonCollider2D>().points = s_u;
        u.AddComponent<ContactProbe>();
        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(1.5f, 2.5f, 0f);
        ball.AddComponent<CircleCollider2D>().radius = 0.4f;
        ball.AddComponent<Rigidbody2D>().isKinematic = true;
        Host.Step(0.02f);
        Assert.Empty(Calls);

        ball.transform.position = new Vector3(1.5f, 1.3f, 0f);
        Host.Step(0.02f);
        Assert.Equal(["u.OnCollisionEnter2D(ball)"], Calls);
    }

    [Fact]
    public void FewerThanThreePointsTouchNothing()
    {
        var polygon = new GameObject("line").AddComponent<PolygonCollider2D>();
        polygon.points = [Vector2.zero, Vector2.one];
        Assert.False(polygon.OverlapPoint(new Vector2(0.5f, 0.5f)));
        Assert.False(Physics2D.Raycast(new Vector2(0.5f, -1f), Vector2.up));
    }
}
