/*
 * Checks the static buffer pool behind StateObject, which hands back the most recently returned
 * array first, supplies state objects as well as direct callers, and accepts only arrays of
 * exactly BufferSize bytes.
 */
using Ky.Net;

namespace Ky.Client.Tests.Net;

public sealed class StateObjectTests
{
    [Fact]
    public void ThePoolHandsOutTheBufferReturnedLastBeforeMakingANewOne()
    {
        var first = StateObject.SpawnBuffer();
        var second = StateObject.SpawnBuffer();
        StateObject.RecycleBuffer(first);
        StateObject.RecycleBuffer(second);
        // The constructor draws from the same pool, so it takes second and leaves first on top for
        // the next SpawnBuffer.
        Assert.Same(second, new StateObject().buffer);
        Assert.Same(first, StateObject.SpawnBuffer());
        Assert.Equal(StateObject.BufferSize, StateObject.SpawnBuffer().Length);
    }

    [Fact]
    public void AnArrayOfAnotherSizeIsNotTakenIntoThePool()
    {
        var before = StateObject.PooledCount;
        StateObject.RecycleBuffer(new byte[10]);
        StateObject.RecycleBuffer(new byte[StateObject.BufferSize + 1]);
        Assert.Equal(before, StateObject.PooledCount);
    }
}
