/*
 * Steps a Shaker through fixed frames and checks where it leaves its object. A shake moves the
 * object around a stored origin and must return it there exactly, with identity rotation, once its
 * time is up. Each test owns a ClientSession whose host supplies the frames.
 */
using Ky.Engine.Core;
using Ky.UI;

namespace Ky.Client.Tests.UI;

public sealed class ShakerTests : IDisposable
{
    const float Frame = 0.05f;
    static readonly Vector3 s_start = new(1f, 2f, 3f);

    readonly ClientSession m_session = new();

    public void Dispose() => m_session.Dispose();

    static Shaker NewShaker()
    {
        var shaker = new GameObject("Shaken").AddComponent<Shaker>();
        shaker.transform.localPosition = s_start;
        return shaker;
    }

    [Fact]
    public void AShakeKeepsTheStoredSpeedLeavesAZeroScaleAxisAloneAndEndsExactlyAtTheOrigin()
    {
        var shaker = NewShaker();

        shaker.Shake(0.5f, 0);
        var moved = false;
        // 14 frames of 0.05 s are 0.7 s, which outlasts the 0.5 s shake, so the end position is
        // tested as well.
        for (var i = 0; i < 14; i++)
        {
            m_session.Host.Step(Frame);
            Assert.Equal(s_start.z, shaker.transform.localPosition.z);
            moved |= shaker.transform.localPosition != s_start;
        }

        Assert.Equal(50, shaker.shakeSpeed);
        Assert.True(moved);
        Assert.Equal(s_start, shaker.transform.localPosition);
        Assert.Equal(Quaternion.identity, shaker.transform.localRotation);
    }

    [Fact]
    public void ASecondShakeRestartsFromTheOriginNotFromTheShakenPlace()
    {
        var shaker = NewShaker();
        shaker.RotationScale = new Vector3(0f, 0f, 10f);
        shaker.Shake(1f, 80);
        for (var i = 0; i < 5; i++)
            m_session.Host.Step(Frame);
        Assert.NotEqual(s_start, shaker.transform.localPosition);

        // Called while the object is displaced: the origin must stay s_start, and speed 0 keeps
        // the 80 stored by the first shake.
        shaker.Shake(0.2f, 0);

        Assert.Equal(s_start, shaker.origin);
        Assert.Equal(80, shaker.shakeSpeed);
        for (var i = 0; i < 8; i++)
            m_session.Host.Step(Frame);
        Assert.Equal(s_start, shaker.transform.localPosition);
        Assert.Equal(Quaternion.identity, shaker.transform.localRotation);
    }

    [Fact]
    public void AnInactiveObjectDoesNotShake()
    {
        var shaker = NewShaker();
        shaker.gameObject.SetActive(false);

        shaker.Shake(1f, 70);

        // The call is dropped as a whole, so not even the speed of 70 is stored.
        Assert.Equal(50, shaker.shakeSpeed);
        Assert.Equal(s_start, shaker.transform.localPosition);
    }
}
