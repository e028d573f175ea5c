using System.Collections;
using System.Globalization;
using Ky.Engine.Net;
using Ky.Engine.Tasks;
using EngineLog = Ky.Engine.Core.Log;

namespace Ky.HotUpdate;

/// <summary>
/// Fetches the server version document "/xml/{resid}.xml" from one server, up to four attempts 0.3 s apart, and
/// then its signature "/xml/{resid}.xml.sig" from the same server, as many attempts while its transfer fails. A frame
/// task yields <see cref="Run"/>.
/// </summary>
internal sealed class VersionDocumentFetch
{
    const int Attempts = 4;
    const float Pause = 0.3f;

    /// <summary>The document's bytes as served; null until a server gave it.</summary>
    public byte[]? Document { get; private set; }

    /// <summary>Where the document came from.</summary>
    public string DocumentUrl { get; private set; } = string.Empty;

    /// <summary>The signature's text; null when the server has none or it could not be fetched.</summary>
    public string? Signature { get; private set; }

    /// <summary>The error of the signature's last attempt when its transfer failed every time; null when the server answered.</summary>
    public string? SignatureError { get; private set; }

    /// <summary>The error of the last failed attempt.</summary>
    public string LastError { get; private set; } = string.Empty;

    public IEnumerator Run(string server, string resid)
    {
        var url = server + "/xml/" + resid + ".xml";
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            using var request = WebRequest.Get(url);
            yield return request.SendWebRequest();
            if (request.error is null)
            {
                EngineLog.Info("get web site sure:" + url);
                Document = request.downloadHandler.data;
                DocumentUrl = url;
                break;
            }
            EngineLog.Error("get web site error:" + url + "__web.error try time:" + attempt.ToString(CultureInfo.InvariantCulture));
            if (attempt < Attempts)
            {
                yield return new WaitForSeconds(Pause);
                continue;
            }
            LastError = request.error;
            EngineLog.Error("111get web site error:" + url + "__web.error :" + request.error);
        }
        if (Document is null)
            yield break;
        // An answer is final (a 404: the document is not signed); a transfer that broke may not break again.
        var signatureUrl = url + ContentSignature.Suffix;
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            using var signature = WebRequest.Get(signatureUrl);
            yield return signature.SendWebRequest();
            if (!signature.isNetworkError)
            {
                Signature = signature.error is null ? signature.downloadHandler.text : null;
                SignatureError = null;
                yield break;
            }
            SignatureError = signature.error;
            EngineLog.Error("get signature error:" + signatureUrl + "__web.error try time:" + attempt.ToString(CultureInfo.InvariantCulture) + " :" + signature.error);
            if (attempt < Attempts)
                yield return new WaitForSeconds(Pause);
        }
    }
}
