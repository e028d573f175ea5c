/*
 * Brackets one engine session: the EngineHost constructor calls Begin before starting the backend,
 * and its Dispose calls End before disposing the backend, also when that start failed. The state
 * is static, so Begin first resets what an earlier session in the process left.
 */
using Ky.Engine.Assets;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.InputSystem;
using Ky.Engine.Physics;
using Ky.Engine.Platform;
using Ky.Engine.Tasks;

namespace Ky.Engine.Hosting;

/// <summary>Starts and ends the process-wide engine state for a host.</summary>
internal static class EngineSession
{
    internal static void Begin(ApplicationSettings? settings)
    {
        ResetState();
        // Applied after the reset, so that Application.Reset cannot undo them; null keeps the
        // reset state.
        if (settings is not null)
            Application.Configure(settings);
        EngineThread.Claim();
        BuiltInScenes.Register();
        Application.isPlaying = true;
    }

    internal static void End()
    {
        try
        {
            // Comes before the save and the unloading, so quit handlers still find their scenes
            // and the settings they change are stored.
            BehaviourRegistry.DeliverApplicationQuit();
            StoredSettings.Save();
            SceneManager.UnloadEverything();
            AssetBundle.UnloadAllAssetBundles(true);
            Resources.Reset();
        }
        finally
        {
            // Reached even when a step above throws, and only after the teardown callbacks, which
            // still see isPlaying as true.
            Application.isPlaying = false;
            EngineThread.Release();
        }
    }

    static void ResetState()
    {
        Application.Reset();
        Screen.Reset();
        SystemInfo.Reset();
        StoredSettings.Reset();
        MainThreadDispatcher.Reset();
        Core.Random.Reseed();
        Time.Reset();
        Input.Reset();
        Destruction.Reset();
        Resources.Reset();
        AssetBundle.Reset();
        Shader.Reset();
        CoroutineScheduler.Reset();
        BehaviourRegistry.Reset();
        PhysicsWorld.Reset();
        SceneManager.Reset();
        Net.Network.Reset();
        Rendering.Camera.Reset();
        Rendering.Renderer.Reset();
        Rendering.RenderList.Reset();
        Rendering.ScreenCapture.Reset();
        UI.CanvasUpdater.Reset();
        UI.EventSystem.Reset();
        Audio.AudioPlayback.Reset();
    }
}
