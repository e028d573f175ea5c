using Ky.Engine.Assets;
using Ky.Scripting;

namespace Ky.Resources;

/// <summary>A data object holding one sprite.</summary>
[LuaBind]
public sealed class SpriteScriptableObject : ScriptableObject
{
    public Sprite? sprite;
}
