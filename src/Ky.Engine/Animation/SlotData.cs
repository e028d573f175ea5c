using Ky.Engine.Core;

namespace Ky.Engine.Animation;

/// <summary>A slot of a skeleton: a place on a bone that shows one attachment at a time; slots draw in the order given.</summary>
[Serializable]
public sealed class SlotData
{
    public string name = "";
    public string bone = "";

    /// <summary>The attachment shown in the setup pose; "" for none.</summary>
    public string attachment = "";

    public Color color = Color.white;
}
