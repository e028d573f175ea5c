namespace Ky.Platform;

/// <summary>The sharing services behind <see cref="SharedSDKManager"/>. Main thread only.</summary>
public abstract class ShareImpl
{
    public abstract void ShareWebpage(SharePlatform platform, string shareTitle, string shareUrl, string shareDescribe);

    public abstract void ShareImage(SharePlatform platform, string imageUrl);
}
