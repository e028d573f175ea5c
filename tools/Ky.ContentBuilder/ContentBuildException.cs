namespace Ky.ContentBuilder;

/// <summary>Bad content sources or folders: every problem found, each naming its file (and object and field, or line, where there is one).</summary>
public sealed class ContentBuildException : Exception
{
    public ContentBuildException(IReadOnlyList<string> problems)
        : base(string.Join(Environment.NewLine, problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<string> Problems { get; }
}
