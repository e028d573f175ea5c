namespace Ky.DevServer;

/// <summary>
/// One report the client sent: an error report ("/errorReport2.php") or a login-state report ("/loginstate.php").
/// </summary>
/// <param name="Time">When it arrived.</param>
/// <param name="Kind">"error" or "loginstate".</param>
/// <param name="Message">The error text as the client logged it ("[a]" and "[e]" turned back into "&amp;" and "="), or the login state's own parameters.</param>
/// <param name="SignValid">Whether the sign matches the report salt; null when the server was given no salt.</param>
/// <param name="Query">Every query parameter, decoded.</param>
public sealed record ClientReport(DateTimeOffset Time, string Kind, string Message, bool? SignValid, IReadOnlyDictionary<string, string> Query);
