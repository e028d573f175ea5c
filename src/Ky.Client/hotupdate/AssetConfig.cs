using Ky.Scripting;

namespace Ky.HotUpdate;

/// <summary>One line of an asset list ("wwwResource.txt"): a bundle's name, its size in bytes and its MD5.</summary>
[LuaBind]
public sealed class AssetConfig
{
    public string AssetName;

    public int AssetSize;

    public string AssetMd5 = string.Empty;

    public AssetConfig(string path, int size, string md5)
    {
        AssetName = path;
        AssetSize = size;
        AssetMd5 = md5 ?? string.Empty;
    }
}
