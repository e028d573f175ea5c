using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>A named list of sprites (scene data), looked up by name; the list is dropped when the component is destroyed.</summary>
[LuaBind]
public sealed class SpriteReference : Behaviour
{
    public List<Sprite>? sprites;

    /// <summary>The first sprite of the list named <paramref name="strName"/>, or null (also without a list).</summary>
    public Sprite? GetSprite(string strName)
    {
        if (sprites is null)
            return null;
        foreach (var sprite in sprites)
        {
            if (IsAlive(sprite) && sprite.name == strName)
                return sprite;
        }
        return null;
    }

    protected override void OnDestroy() => sprites = null;
}
