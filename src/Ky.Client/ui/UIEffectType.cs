using Ky.Scripting;

namespace Ky.UI;

/// <summary>The looks a <see cref="UIButton"/> gives its image through the "UIButton" shader's "_type".</summary>
[LuaBind]
public enum UIEffectType
{
    None = 0,
    Light = 1,
    Dark = 2,
    Gray = 3,
}
