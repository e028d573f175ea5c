/*
 * Checks the static Screen class: its defaults, resizing, safe area, dpi and sleep timeout, and
 * that a refused value leaves the former one in place. Screen's state is shared by the whole
 * process, so the constructor and Dispose both reset it, and each case starts at 1280 × 720
 * without listeners left over from another.
 */
using Ky.Engine.Core;
using Ky.Engine.Platform;

namespace Ky.Engine.Tests.Platform;

public sealed class ScreenTests : IDisposable
{
    public ScreenTests() => Screen.Reset();

    public void Dispose() => Screen.Reset();

    [Fact]
    public void Defaults()
    {
        Assert.Equal(1280, Screen.width);
        Assert.Equal(720, Screen.height);
        Assert.Equal(new Rect(0f, 0f, 1280f, 720f), Screen.safeArea);
        Assert.Equal(96f, Screen.dpi);
        Assert.Equal(SleepTimeout.SystemSetting, Screen.sleepTimeout);
        Assert.False(Screen.fullScreen);
    }

    [Fact]
    public void ANewSizeIsReportedOnceAndTheFullSafeAreaFollowsIt()
    {
        var seen = new List<(int, int, Rect)>();
        // The listener reads Screen while the event is being raised, so the recorded entry shows
        // that size and safe area are both updated before listeners run.
        Screen.Resized += () => seen.Add((Screen.width, Screen.height, Screen.safeArea));

        Screen.SetResolution(800, 600);
        // Setting the size it already has must raise nothing, or seen would hold two entries.
        Screen.SetResolution(800, 600);

        Assert.Equal([(800, 600, new Rect(0f, 0f, 800f, 600f))], seen);
    }

    [Fact]
    public void ASetSafeAreaStaysThroughResizes()
    {
        // Inset by 44 left and right (44 + 1192 + 44 = 1280) and 21 above and below (21 + 678 + 21
        // = 720), so it can't be mistaken for the full-screen default.
        var area = new Rect(44f, 21f, 1192f, 678f);

        Screen.SetSafeArea(area);
        Screen.SetResolution(1920, 1080);

        Assert.Equal(area, Screen.safeArea);
    }

    [Theory]
    [InlineData(0, 720)]
    [InlineData(1280, 0)]
    [InlineData(-5, -5)]
    public void SizesBelowOneThrowAndChangeNothing(int width, int height)
    {
        var raised = false;
        Screen.Resized += () => raised = true;

        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetResolution(width, height));

        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        Assert.False(raised);
    }

    [Theory]
    [InlineData(0f, 0f, -1f, 10f)]
    [InlineData(0f, 0f, 10f, -1f)]
    [InlineData(float.NaN, 0f, 10f, 10f)]
    [InlineData(0f, float.PositiveInfinity, 10f, 10f)]
    public void AnImpossibleSafeAreaThrows(float x, float y, float width, float height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetSafeArea(new Rect(x, y, width, height)));

        Assert.Equal(new Rect(0f, 0f, 1280f, 720f), Screen.safeArea);
    }

    [Theory]
    [InlineData(SleepTimeout.NeverSleep)]
    [InlineData(SleepTimeout.SystemSetting)]
    [InlineData(1)]
    [InlineData(300)]
    public void SleepTimeoutTakesSecondsOrTheTwoConstants(int value)
    {
        Screen.sleepTimeout = value;

        Assert.Equal(value, Screen.sleepTimeout);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void OtherSleepTimeoutsThrow(int value)
    {
        // Starts from a value other than the default, so a setter that fell back to the default on
        // bad input would be noticed.
        Screen.sleepTimeout = SleepTimeout.NeverSleep;

        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.sleepTimeout = value);

        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
    }

    /// <summary>
    /// NaN needs its own row because NaN &lt;= 0 is false, so a plain comparison would let it in.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-96f)]
    [InlineData(float.NaN)]
    public void ADpiThatIsNotPositiveThrows(float value)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.dpi = value);
        Assert.Equal(96f, Screen.dpi);
    }

    [Fact]
    public void ResetRestoresTheDefaultsAndDropsListeners()
    {
        var raised = 0;
        Screen.Resized += () => raised++;
        Screen.SetResolution(640, 480);
        Screen.SetSafeArea(new Rect(1f, 2f, 3f, 4f));
        Screen.dpi = 220f;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Screen.fullScreen = true;

        Screen.Reset();
        // Shows two effects of the reset at once: raised stays at 1 because the listener is gone,
        // and the safe area follows the size again although one was set by hand.
        Screen.SetResolution(320, 200);

        Assert.Equal(1, raised);
        Assert.Equal(new Rect(0f, 0f, 320f, 200f), Screen.safeArea);
        Assert.Equal(96f, Screen.dpi);
        Assert.Equal(SleepTimeout.SystemSetting, Screen.sleepTimeout);
        Assert.False(Screen.fullScreen);
    }
}
