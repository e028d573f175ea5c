namespace Ky.Net;

/// <summary>Receives one whole frame, header included; the array is new and belongs to the receiver.</summary>
public delegate void SendMessageDelegate(byte[] frame);
