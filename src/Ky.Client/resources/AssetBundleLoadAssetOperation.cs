using Ky.Engine.Core;
using Ky.Scripting;

namespace Ky.Resources;

/// <summary>An asset being loaded from a bundle in a later frame.</summary>
[LuaBind]
public abstract class AssetBundleLoadAssetOperation : AssetBundleLoadOperation
{
    /// <summary>The loaded asset once done; null before, or when the bundle has no such asset.</summary>
    public abstract Object? GetAsset();

    /// <summary>A copy of the loaded asset once done (a scene object's copy releases its bundle when destroyed); null before.</summary>
    public abstract GameObject? GetGameObject();
}
