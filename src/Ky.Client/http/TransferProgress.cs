namespace Ky.Http;

/// <summary>The counts behind the reports of one file: the attempt's bytes, those since the last report, the last speed.</summary>
internal sealed class TransferProgress
{
    /// <summary>The length the server announced (of the last attempt that got one).</summary>
    internal long Length { get; set; }

    /// <summary>The bytes of the current (or last) attempt.</summary>
    internal long AttemptBytes { get; private set; }

    /// <summary>The speed of the last report, in bytes a second.</summary>
    internal float Speed { get; private set; }

    /// <summary>Whether the current attempt made a progress report.</summary>
    internal bool Reported { get; private set; }

    long m_sinceReport;

    internal void StartAttempt(long length)
    {
        Length = length;
        AttemptBytes = 0;
        m_sinceReport = 0;
        Reported = false;
    }

    internal void Add(int bytes)
    {
        AttemptBytes += bytes;
        m_sinceReport += bytes;
    }

    /// <summary>The bytes since the last report, counted from 0 again; the reports come every half second, so the speed is twice that.</summary>
    internal float Report()
    {
        var increment = TakeIncrement();
        Speed = increment * 2;
        Reported = true;
        return increment;
    }

    internal float TakeIncrement()
    {
        float increment = m_sinceReport;
        m_sinceReport = 0;
        return increment;
    }
}
