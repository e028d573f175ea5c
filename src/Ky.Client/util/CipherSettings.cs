namespace Ky.Util;

/// <summary>Keys of the content ciphers that are settings rather than literals in code.</summary>
public static class CipherSettings
{
    /// <summary>The key of the packed bootstrap archive until <see cref="BundleKey"/> is set.</summary>
    public const string DefaultBundleKey = "tiblok";

    static volatile string s_bundleKey = DefaultBundleKey;

    /// <summary>
    /// The XXTEA key of the packed bootstrap archive, <see cref="DefaultBundleKey"/> unless set.
    /// Setting null or an empty text throws <see cref="ArgumentException"/>.
    /// </summary>
    public static string BundleKey
    {
        get => s_bundleKey;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            s_bundleKey = value;
        }
    }
}
