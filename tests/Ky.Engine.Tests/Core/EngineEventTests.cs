/*
 * Checks that a throwing event handler harms neither the other handlers nor the running frame. The
 * theory runs once per event name: Subscribe attaches three handlers to that event, Raise makes
 * the engine fire it, and the test then reads what was heard and logged. The name is the only link
 * between these steps, so a new event needs an entry in Events, a case in Subscribe and a way to
 * fire in Raise.
 */
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Core;

/// <summary>Every engine event raised to a list of handlers: one that throws is logged, and the frame and the other handlers go on.</summary>
public sealed class EngineEventTests : EngineFixture
{
    public static TheoryData<string> Events() => ["Screen.Resized", "SceneManager.sceneLoaded", "SceneManager.sceneUnloaded", "Application.QuitRequested", "AsyncOperation.completed"];

    [Theory]
    [MemberData(nameof(Events))]
    public void A_failing_handler_is_logged_and_the_others_still_run(string name)
    {
        var heard = new List<string>();
        // A first scene must be active before the handlers are attached: loading the second one
        // then has something to unload, and the first load is not heard.
        SceneManager.RegisterScene("first", _ => new GameObject("a"));
        SceneManager.RegisterScene("second", _ => new GameObject("b"));
        SceneManager.LoadScene("first");
        Host.Step();
        // The throwing handler sits in the middle, so "after" is heard only if the engine goes on
        // past the exception.
        var operation = Subscribe(name, () => heard.Add("before"), () => throw new InvalidOperationException("handler broke"), () => heard.Add("after"));

        Raise(name, operation);

        Assert.Equal(["before", "after"], heard);
        Assert.Contains(Logged, line => line.StartsWith("Exception: InvalidOperationException: handler broke", StringComparison.Ordinal));
    }

    [Fact]
    public void The_frame_that_raised_the_event_goes_on()
    {
        SceneManager.RegisterScene("next", _ => new GameObject("arrived"));
        SceneManager.sceneLoaded += (_, _) => throw new InvalidOperationException("handler broke");
        var frame = Time.frameCount;

        SceneManager.LoadScene("next");
        Host.Step(2);

        Assert.Equal(frame + 2, Time.frameCount);
        Assert.Equal("next", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("arrived"));
    }

    static Ky.Engine.Tasks.AsyncOperation? Subscribe(string name, params Action[] handlers)
    {
        // The completed event belongs to one operation, so its load has to be started here to have
        // something to subscribe to. For the other names Raise starts what is needed.
        var operation = name == "AsyncOperation.completed" ? SceneManager.LoadSceneAsync("second") : null;
        foreach (var handler in handlers)
        {
            switch (name)
            {
                case "Screen.Resized":
                    Screen.Resized += handler;
                    break;
                case "SceneManager.sceneLoaded":
                    SceneManager.sceneLoaded += (_, _) => handler();
                    break;
                case "SceneManager.sceneUnloaded":
                    SceneManager.sceneUnloaded += _ => handler();
                    break;
                case "Application.QuitRequested":
                    Application.QuitRequested += handler;
                    break;
                case "AsyncOperation.completed":
                    // The operation is non-null here because it is created for exactly this name.
                    operation!.completed += _ => handler();
                    break;
            }
        }
        return operation;
    }

    void Raise(string name, Ky.Engine.Tasks.AsyncOperation? operation)
    {
        switch (name)
        {
            case "Screen.Resized":
                Screen.SetResolution(640, 480);
                break;
            case "Application.QuitRequested":
                Application.Quit();
                break;
            // Serves both scene events and the async operation. A load is requested only when
            // Subscribe has not already begun one; either way, stepping the host carries it out.
            default:
                if (operation is null)
                    SceneManager.LoadScene("second");
                Host.Step();
                break;
        }
    }
}
