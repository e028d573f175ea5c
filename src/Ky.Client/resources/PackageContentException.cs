namespace Ky.Resources;

/// <summary>
/// The package content could not be opened. <see cref="Problems"/> has one line per file that failed, each naming
/// the file and the reason; the message is those lines.
/// </summary>
public sealed class PackageContentException : Exception
{
    public PackageContentException(IReadOnlyList<string> problems)
        : base(string.Join(Environment.NewLine, problems)) => Problems = problems;

    public IReadOnlyList<string> Problems { get; }
}
