namespace Ky.Http;

/// <summary>HTTP methods by number; the loader itself does not use them.</summary>
public enum EHttpMethod
{
    HTTP_GET = 0,
    HTTP_POST = 1,
    HTTP_PUT = 2,
    HTTP_DELETE = 3,
}
