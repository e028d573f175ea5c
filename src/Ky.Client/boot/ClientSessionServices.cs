/*
 * Pairs client classes that keep static state with the action that puts that state back to its
 * starting value, and hands the pairs to SessionServices. The runtime calls Register once for the
 * loaded module, so no client code has to call it; the actions run later, around each session.
 * Usually the class brings its own reset method, and a short lambda stands in where assigning a
 * value or calling a setter is enough. Static state that no action here restores carries over into
 * the next session of the same process.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Ky.Audio;
using Ky.Diagnostics;
using Ky.Diagnostics.FileLog;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.HotUpdate;
using Ky.Http;
using Ky.Input;
using Ky.LuaBridge;
using Ky.Platform;
using Ky.Net;
using Ky.ProcGen;
using Ky.Resources;
using Ky.UI;
using Ky.Util;

namespace Ky.Boot;

/// <summary>
/// Registers the client's process-wide state with <see cref="SessionServices"/>, so that every host's start and
/// end reset it after the engine's own. New client state registers here too, in one line.
/// </summary>
internal static class ClientSessionServices
{
    // A module initializer runs before any other code of the client, so no state of it can be touched unregistered,
    // whichever start (the executable, a script run, a test) comes first.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries",
        Justification = "The registration must precede the first use of any client state, whoever the host is.")]
    internal static void Register()
    {
        // Destroys the configuration object, so the next read of localConfig builds one with the
        // defaults. Developer settings such as isPC or openMulti hold again only after their lines
        // are applied anew.
        SessionServices.Register(typeof(GameConfig), GameConfig.Reset);
        // The configuration's "cdn" line writes GameUtil.h5cdnPath, which lies outside GameConfig
        // and is untouched by that class's reset.
        SessionServices.Register(typeof(GameUtil), GameUtil.Reset);
        // Detaches the log listener before dropping the instance; otherwise the old reporter would
        // go on receiving errors beside the new one. Seen texts and the open gate go with the
        // instance, so the next reporter holds errors back again.
        SessionServices.Register(typeof(ErrorReport), ErrorReport.Reset);
        // Unknown lets InitBeforeLanguage take the next language read as the one before. The
        // player's stored choice is not cleared.
        SessionServices.Register(typeof(AbLanguageManager), () => AbLanguageManager.m_beforeLanguage = SystemLanguage.Unknown);
        SessionServices.Register(typeof(ResourceManager), ResourceManager.Reset);
        SessionServices.Register(typeof(ResourceLoader), ResourceLoader.Reset);
        SessionServices.Register(typeof(AssetBundleManager), AssetBundleManager.Reset);
        SessionServices.Register(typeof(ObjectPool), ObjectPool.Reset);
        SessionServices.Register(typeof(MobileUtil), MobileUtil.Reset);
        // DefaultBundleKey is read when the reset runs, not at registration.
        SessionServices.Register(typeof(CipherSettings), () => CipherSettings.BundleKey = CipherSettings.DefaultBundleKey);
        SessionServices.Register(typeof(KeyVData), KeyVData.Reset);
        SessionServices.Register(typeof(KySingleton), KySingleton.Reset);
        SessionServices.Register(typeof(KyLuaManager), KyLuaManager.Reset);
        SessionServices.Register(typeof(RoomGeneratorProd), RoomGeneratorProd.Reset);
        SessionServices.Register(typeof(RandomX), () => RandomX.SetSource(null, null));
        SessionServices.Register(typeof(LoggerHelper), LoggerHelper.Reset);
        SessionServices.Register(typeof(EventListener), EventListener.Reset);
        SessionServices.Register(typeof(UIManager), UIManager.Reset);
        SessionServices.Register(typeof(Dialog), Dialog.ResetSession);
        SessionServices.Register(typeof(TooltipManager), TooltipManager.Reset);
        SessionServices.Register(typeof(TimerManagerPlugins), TimerManagerPlugins.Reset);
        SessionServices.Register(typeof(U8SDKInterface), U8SDKInterface.Reset);
        SessionServices.Register(typeof(SDKCallback), SDKCallback.Reset);
        SessionServices.Register(typeof(HttpLoader), HttpLoader.Reset);
        SessionServices.Register(typeof(DownloadManager), DownloadManager.Reset);
        SessionServices.Register(typeof(ContentSignature), ContentSignature.Reset);
        SessionServices.Register(typeof(GameStartController), GameStartController.Reset);
        SessionServices.Register(typeof(SoundManager), SoundManager.Reset);
        SessionServices.Register(typeof(KyTouchInputManager), KyTouchInputManager.Reset);
        SessionServices.Register(typeof(StateObject), StateObject.Reset);
        SessionServices.Register(typeof(PbprocApi), PbprocApi.Reset);
        SessionServices.Register(typeof(Localization), Localization.Reset);
        SessionServices.Register(typeof(LocalizationImporter), LocalizationImporter.Reset);
    }
}
