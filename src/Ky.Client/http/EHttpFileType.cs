namespace Ky.Http;

/// <summary>The kind of file an <see cref="HttpTask"/> moves; it chooses the default time-out.</summary>
public enum EHttpFileType
{
    HFT_UNKNOWN = 0,
    HFT_ZIP = 1,
    HFT_APK = 2,
    HFT_SIMPLE = 3,
}
