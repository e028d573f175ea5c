using Ky.Engine.Assets;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.Tasks;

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

        // Rendering
        typeof(SpriteRenderer),
    ];
}
