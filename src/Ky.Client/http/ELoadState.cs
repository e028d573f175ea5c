namespace Ky.Http;

/// <summary>The state of an HTTP transfer, as <see cref="HttpLoader"/> reports it. The numbers are fixed: callbacks pass them on as integers.</summary>
public enum ELoadState
{
    /// <summary>A transfer ended well; also the state before any.</summary>
    HS_SUCCESS = 0,

    /// <summary>A transfer failed after its attempts.</summary>
    HS_FAILURE = 1,

    /// <summary>A progress report.</summary>
    HS_LOADING = 2,

    /// <summary>One file is complete.</summary>
    HS_COMPLETED = 3,

    /// <summary>Decompressing; the loader never reports it.</summary>
    HS_DECOMPRE = 4,

    /// <summary>A time-out, a transport error, an error status other than 404, or a stop request.</summary>
    HS_TIMEOUT = 5,

    /// <summary>The server answered 404.</summary>
    HS_NOFILE = 6,

    /// <summary>The worker stopped; the loader never reports it.</summary>
    HS_WORKSTOP = 7,

    /// <summary>Not started; the loader never reports it.</summary>
    HS_NOTSTART = 8,
}
