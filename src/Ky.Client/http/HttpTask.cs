using System.Collections;

namespace Ky.Http;

/// <summary>One transfer of <see cref="HttpLoader"/>: where from, where to, and how long an attempt may take.</summary>
public sealed class HttpTask
{
    /// <summary>Seconds an attempt of a <see cref="EHttpFileType.HFT_SIMPLE"/> file may take when no time-out is given.</summary>
    public const float SIMPLE_TIMEOUT = 200.0f;

    /// <summary>Seconds an attempt of an <see cref="EHttpFileType.HFT_APK"/> file may take when no time-out is given.</summary>
    public const float APK_TIMEOUT = 1200.0f;

    /// <param name="szURL">The remote URL.</param>
    /// <param name="szPath">The local file, relative to the persistent data folder.</param>
    /// <param name="md5">The file's expected MD5 in hexadecimal, checked before a download is kept; empty for none.</param>
    /// <param name="fileType">The kind of file.</param>
    /// <param name="nTimeout">Seconds an attempt may take; 0 gives the kind's default (none for most kinds).</param>
    public HttpTask(string szURL, string szPath, string md5, EHttpFileType fileType, float nTimeout)
    {
        _url = szURL;
        _relaPath = szPath;
        _md5 = md5;
        _type = fileType;
        _timeout = nTimeout != 0 ? nTimeout : fileType switch
        {
            EHttpFileType.HFT_APK => APK_TIMEOUT,
            EHttpFileType.HFT_SIMPLE => SIMPLE_TIMEOUT,
            _ => 0,
        };
    }

    /// <summary>The remote URL: the download's source, or the target of an upload, GET or POST.</summary>
    public string _url { get; set; }

    /// <summary>The local file, relative to the persistent data folder; a path that leads out of it is refused.</summary>
    public string _relaPath { get; set; }

    /// <summary>The expected MD5 of the file in hexadecimal (either case); a download that does not match it is not kept. Empty or null for no check.</summary>
    public string _md5 { get; set; }

    /// <summary>Seconds an attempt may take; 0 for no limit.</summary>
    public float _timeout { get; set; }

    /// <summary>The read size of the single-file download; 0 for the loader's own.</summary>
    public int _minReadSize { get; set; }

    public EHttpFileType _type { get; set; }

    /// <summary>The fields of a POST (<see cref="HttpLoader._DoPost"/>), or null.</summary>
    public Hashtable? _args { get; set; }
}
