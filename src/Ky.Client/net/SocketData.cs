namespace Ky.Net;

/// <summary>One received chunk waiting to be assembled: the receive buffer and the number of valid bytes at its start.</summary>
public readonly record struct SocketData(byte[] data, int actualSize);
