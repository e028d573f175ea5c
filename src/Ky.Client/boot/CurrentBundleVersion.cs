using Ky.Scripting;

namespace Ky.Boot;

/// <summary>The version of this package, compiled in. Any thread.</summary>
[LuaBind]
public static class CurrentBundleVersion
{
    public const string version = "1.0.1";

    public const int versionCode = 1001;
}
