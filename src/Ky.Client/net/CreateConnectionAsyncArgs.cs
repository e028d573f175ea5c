namespace Ky.Net;

/// <summary>The result of a connect attempt.</summary>
public sealed class CreateConnectionAsyncArgs : EventArgs
{
    public CreateConnectionAsyncArgs(bool connectionOk)
    {
        ConnectionOk = connectionOk;
    }

    /// <summary>True when the attempt connected.</summary>
    public bool ConnectionOk { get; }
}
