/*
 * Checks that an answer arriving after Restart does not complete a request sent before it. Two
 * task sources order the threads: reached tells the test that the server has the request, and
 * answer holds the reply back until the restart is over.
 */
using System.Net;
using Ky.Engine.Core;
using Ky.Engine.Tests.Support;
using Ky.Tests.Shared;
using WebRequest = Ky.Engine.Net.WebRequest;

namespace Ky.Engine.Tests.Net;

public sealed class WebRequestSessionTests : EngineFixture
{
    // Far more than any exchange with a local peer takes, even on a loaded machine.
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Fact]
    public void ARequestOfAnEndedSessionNeverCompletesInTheNext()
    {
        var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var answer = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LoopbackHttpServer(context =>
        {
            reached.TrySetResult();
            answer.Task.Wait(Patience);
            // No body, so the completion is the only work the transfer posts.
            context.Response.StatusCode = (int)HttpStatusCode.OK;
            context.Response.ContentLength64 = 0;
            context.Response.Close();
        }, concurrent: true);
        var request = WebRequest.Get($"http://127.0.0.1:{server.Port}/late").SendWebRequest();
        var completions = 0;
        request.completed += _ => completions++;
        Host.StepUntil(() => reached.Task.IsCompleted, Patience);

        Restart();
        answer.SetResult();
        // Waits without stepping until the late completion is queued. Without this wait, the
        // asserts below could pass merely because nothing had arrived yet.
        Assert.True(SpinWait.SpinUntil(() => MainThreadDispatcher.PendingCount > 0, Patience));
        Host.Step(2);

        Assert.False(request.isDone);
        Assert.Equal(0, completions);
    }
}
