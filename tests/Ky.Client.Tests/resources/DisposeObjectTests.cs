/*
 * Checks that DisposeObject calls OnFree a single time, with true from Dispose or with false from
 * finalisation. The objects are made in separate helpers so that nothing in the test method keeps
 * them reachable.
 */
using System.Runtime.CompilerServices;
using Ky.Resources;

namespace Ky.Client.Tests.Resources;

public sealed class DisposeObjectTests
{
    sealed class Recorder : DisposeObject
    {
        public Recorder(List<bool> frees) => Frees = frees;

        public List<bool> Frees { get; }

        protected override void OnFree(bool isManual) => Frees.Add(isManual);
    }

    [Fact]
    public void DisposingRunsTheManualReleaseOnceAndFinalisationNever()
    {
        var frees = new List<bool>();
        DisposeTwiceAndDrop(frees);

        GC.Collect();
        // Finalizers run on their own thread, so the list is read only after they have finished.
        GC.WaitForPendingFinalizers();

        Assert.Equal([true], frees);
    }

    [Fact]
    public void AnObjectNeverDisposedIsReleasedByFinalisation()
    {
        var frees = new List<bool>();
        Drop(frees);

        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.Equal([false], frees);
    }

    /// <summary>
    /// Inlined, the local could live on in the caller's frame and hold the object through the
    /// collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void DisposeTwiceAndDrop(List<bool> frees)
    {
        var recorder = new Recorder(frees);
        recorder.Dispose();
        recorder.Dispose();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Drop(List<bool> frees) => _ = new Recorder(frees);
}
