using Ky.Engine.Animation;
using Ky.Engine.Assets;
using Ky.Engine.Audio;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Effects;
using Ky.Engine.Net;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.Tasks;
using Ky.Engine.UI;

namespace Ky.Scripting.Binding;

/// <summary>
/// The engine types shown to Lua. The engine knows nothing of Lua, so its types are listed here
/// instead of marked; adding a type is one line. Base types come before the types that derive
/// from them, so that each is bound in order of use.
/// </summary>
public static class EngineBindings
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        // Objects and the scene
        typeof(Object),
        typeof(GameObject),
        typeof(Component),
        typeof(Behaviour),
        typeof(Transform),
        typeof(RectTransform),
        typeof(Scene),
        typeof(SceneManager),
        typeof(LoadSceneMode),
        typeof(Space),

        // Math
        typeof(Vector2),
        typeof(Vector3),
        typeof(Vector4),
        typeof(Quaternion),
        typeof(Color),
        typeof(Rect),
        typeof(Mathf),
        typeof(Random),

        // Time, platform and the log
        typeof(Time),
        typeof(Application),
        typeof(SystemLanguage),
        typeof(Screen),
        typeof(StoredSettings),
        typeof(Log),
        typeof(LogType),

        // Frame tasks
        typeof(YieldInstruction),
        typeof(WaitForSeconds),
        typeof(WaitForEndOfFrame),
        typeof(AsyncOperation),
        typeof(Coroutine),

        // Web requests, as the request queue hands them to Lua callbacks
        typeof(WebRequest),
        typeof(WebRequestResult),
        typeof(DownloadHandler),

        // Assets and bundles
        typeof(AssetBundle),
        typeof(AssetBundleRequest),
        typeof(AssetBundleCreateRequest),
        typeof(Resources),
        typeof(Texture),
        typeof(Texture2D),
        typeof(Sprite),
        typeof(TextAsset),
        typeof(Material),
        typeof(Shader),

        // Audio, as the sound manager hands its sources and clips to scripts
        typeof(AudioClip),
        typeof(AudioSource),
        typeof(AudioListener),
        typeof(AudioMixerGroup),

        // Rendering
        typeof(SpriteRenderer),

        // Effects and animation
        typeof(ParticleSystem),
        typeof(ParticleSystemRenderer),
        typeof(Animator),
        typeof(AnimatorStateInfo),
        typeof(SkeletonAnimation),
        typeof(Skeleton),
        typeof(Bone),
        typeof(Slot),
        typeof(Attachment),
        typeof(RegionAttachment),
        typeof(AnimationState),
        typeof(TrackEntry),

        // UI graphics, whose colour and text scripts change
        typeof(Graphic),
        typeof(Text),

        // UI events, as listeners hand them to Lua handlers
        typeof(BaseEventData),
        typeof(PointerEventData),
        typeof(RaycastResult),
    ];

    /// <summary>
    /// Public members of those types that are for hosts, backends and tools, not for scripts: Lua does not see
    /// them, as it does not see a client member marked <see cref="LuaHideAttribute"/>. By type and member name,
    /// every overload.
    /// </summary>
    public static IReadOnlyList<(Type Type, string Member)> Hidden { get; } =
    [
        // The host applies the application's settings before the game starts.
        (typeof(Application), nameof(Application.Configure)),
        // Where the engine log's console lines go is the tool's choice (Ky.App --log-level).
        (typeof(Log), nameof(Log.Console)),
        (typeof(Log), nameof(Log.ConsoleLevel)),
        // The window backend reports the window's size; a script setting it would not resize the window.
        (typeof(Screen), nameof(Screen.SetResolution)),
    ];
}
