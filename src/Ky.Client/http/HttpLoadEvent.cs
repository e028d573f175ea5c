namespace Ky.Http;

/// <summary>
/// What <see cref="HttpLoader"/> reports about one file, on its worker thread (never the main thread).
/// <paramref name="fIncrement"/> is the bytes moved since the previous report of the same file,
/// <paramref name="nReadSpeed"/> a bytes-per-second estimate and <paramref name="nFilength"/> the file's whole
/// length. The answer is ignored.
/// </summary>
public delegate bool HttpLoadEvent(ELoadState curState, HttpTask task, float fIncrement, float nReadSpeed, int nFilength);
