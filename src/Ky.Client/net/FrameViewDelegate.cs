namespace Ky.Net;

/// <summary>
/// Receives one whole frame, header included, as a view of the assembler's own buffer: it is valid only during the
/// call and is overwritten afterwards, so copy whatever must be kept.
/// </summary>
public delegate void FrameViewDelegate(ReadOnlySpan<byte> frame);
