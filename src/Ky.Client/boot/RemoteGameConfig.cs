using Ky.Scripting;

namespace Ky.Boot;

/// <summary>The content versions that the Lua side reports from the servers; "0" until it does.</summary>
[LuaBind]
public sealed class RemoteGameConfig
{
    public string subVersion = "0";

    public string resVersion = "0";

    public string baseVersion = "0";
}
