using System.Globalization;
using Ky.Engine.Core;

namespace Ky.Platform;

/// <summary>Sharing where there is no phone: every share is logged and reported a success at once.</summary>
public sealed class EditorShareImpl : ShareImpl
{
    /// <summary>What every share logs.</summary>
    public const string OnlyOnPhones = "分享功能只在手机端可用。此处返回分享成功。";

    public override void ShareWebpage(SharePlatform platform, string shareTitle, string shareUrl, string shareDescribe) => Succeed(platform);

    public override void ShareImage(SharePlatform platform, string imageUrl) => Succeed(platform);

    static void Succeed(SharePlatform platform)
    {
        Log.Info(OnlyOnPhones);
        var name = Enum.IsDefined(platform) ? platform.ToString() : ((int)platform).ToString(CultureInfo.InvariantCulture);
        SharedSDKManager.Instance?.ShareSuccess(name);
    }
}
