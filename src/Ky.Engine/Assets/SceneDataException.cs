namespace Ky.Engine.Assets;

/// <summary>Bad scene data: names the file, the object path and the field where it went wrong.</summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(string file, string objectPath, string? field, string problem, Exception? inner = null)
        : base(Describe(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>The chain of object names from the root, "/"-separated.</summary>
    public string ObjectPath { get; }

    /// <summary>The field or key, when the problem is in one.</summary>
    public string? Field { get; }

    public string Problem { get; }

    static string Describe(string file, string objectPath, string? field, string problem)
    {
        var where = string.IsNullOrEmpty(objectPath) ? file : $"{file}, object '{objectPath}'";
        return field is null ? $"{where}: {problem}" : $"{where}, field '{field}': {problem}";
    }
}
