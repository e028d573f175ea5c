/*
 * Checks that a host whose backend throws while starting disposes that backend, lets the exception
 * through and does not stay registered as the current host. The test hands a real EngineHost a
 * stub whose Start throws, then runs a HeadlessHost in its place.
 */
using Ky.Engine.Hosting;
using Ky.Engine.Platform;

namespace Ky.Engine.Tests.Hosting;

public sealed class HostStartTests : IDisposable
{
    /// <summary>A backend that refuses to start, as a window backend does without a display.</summary>
    sealed class UnstartableBackend : IEngineBackend
    {
        public bool Disposed { get; private set; }

        public PlatformServices Services { get; } = new(nameof(UnstartableBackend));

        public void Start() => throw new InvalidOperationException("There is no display.");

        public bool ProcessEvents() => true;

        public void Render()
        {
        }

        public void Present()
        {
        }

        public void Dispose() => Disposed = true;
    }

    readonly string m_folder = Directory.CreateTempSubdirectory("ky-start-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    ApplicationSettings Settings => new() { PersistentDataPath = m_folder, ContentPath = m_folder };

    [Fact]
    public void A_backend_that_cannot_start_is_closed_and_leaves_no_host_running()
    {
        var backend = new UnstartableBackend();

        var error = Assert.Throws<InvalidOperationException>(() => new EngineHost(backend, Settings));

        Assert.Equal("There is no display.", error.Message);
        Assert.True(backend.Disposed);
        Assert.Null(EngineHost.Current);
        // Only one host may run at a time, so this one starting and becoming current shows that
        // the failed one kept no hold. The using disposes it before Dispose deletes the folder
        // both were given.
        using var next = new HeadlessHost(Settings);
        next.Step();
        Assert.Same(next, EngineHost.Current);
    }
}
