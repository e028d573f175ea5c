using Ky.Engine.Core;
using Ky.Scripting;

namespace Ky.Resources;

/// <summary>The place of atlas reference counting on a sprite's object; atlases are not counted, so both operations do nothing.</summary>
[LuaBind]
public sealed class AtlasReference : Behaviour
{
    public void SetAtlasName(string moduleName, string spriteName)
    {
    }

    public void ReduceReferenceAtlas()
    {
    }
}
