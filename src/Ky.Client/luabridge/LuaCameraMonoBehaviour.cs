using Ky.Engine.Rendering;
using Ky.Scripting;

namespace Ky.LuaBridge;

/// <summary>A Lua behaviour for a camera's object: it also hands the camera's image effect moment to "OnRenderImage".</summary>
[LuaBind]
public sealed class LuaCameraMonoBehaviour : LuaMonoBehaviourBase
{
    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) =>
        CallMethod(LuaMonoMethod.OnRenderImage, source, destination);
}
