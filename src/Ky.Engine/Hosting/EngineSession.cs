using Ky.Engine.Assets;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Platform;

namespace Ky.Engine.Hosting;

/// <summary>Starts and ends the process-wide engine state for a host.</summary>
internal static class EngineSession
{
    internal static void Begin(ApplicationSettings? settings)
    {
        MainThreadDispatcher.BeginSession();
        SessionServices.ResetAll();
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
            BehaviourRegistry.DeliverApplicationQuit();
            StoredSettings.Save();
            SceneManager.UnloadEverything();
            AssetBundle.UnloadAllAssetBundles(true);
        }
        finally
        {
            try
            {
                SessionServices.ResetAll();
            }
            finally
            {
                Application.isPlaying = false;
                EngineThread.Release();
            }
        }
    }
}
