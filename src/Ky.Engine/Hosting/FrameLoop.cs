using Ky.Engine.Core;
using Ky.Engine.InputSystem;
using Ky.Engine.Physics;
using Ky.Engine.Tasks;

namespace Ky.Engine.Hosting;

/// <summary>One frame of the engine, in the order that components and frame tasks rely on.</summary>
internal static class FrameLoop
{
    /// <summary>Runs a frame; false when the backend reported that the user asked to close.</summary>
    internal static bool Run(IEngineBackend backend, float unscaledDelta, double realtime)
    {
        Time.BeginFrame(unscaledDelta, realtime);
        Audio.AudioPlayback.RunFrame(backend.Services.Get<Audio.IAudioDevice>(), Time.unscaledDeltaTime);
        var keepRunning = backend.ProcessEvents();
        Input.BeginFrame();
        UI.EventSystem.ProcessCurrent();
        MainThreadDispatcher.RunPending();
        SceneManager.ProcessPendingLoads();
        BehaviourRegistry.RunStartPhase();
        while (Time.BeginFixedStep())
        {
            try
            {
                BehaviourRegistry.RunFixedUpdate();
                PhysicsWorld.Step();
                CoroutineScheduler.RunFixedPhase();
            }
            finally
            {
                Time.EndFixedStep();
            }
        }
        BehaviourRegistry.RunUpdate();
        CoroutineScheduler.RunFramePhase();
        BehaviourRegistry.RunLateUpdate();
        UI.CanvasUpdater.RunLayoutAndBuild();
        backend.Render();
        Rendering.ScreenCapture.WritePending(backend.Services);
        CoroutineScheduler.RunEndOfFramePhase();
        Destruction.RunPass();
        backend.Present();
        return keepRunning;
    }
}
