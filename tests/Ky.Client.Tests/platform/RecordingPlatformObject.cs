using System.Globalization;
using Ky.Engine.Platform;

namespace Ky.Client.Tests.Platform;

/// <summary>An object of the test's phone side: records each call, answers by method name, and fails where told to.</summary>
sealed class RecordingPlatformObject(string name, List<string> calls) : IPlatformObject
{
    /// <summary>What each method answers; a method without an answer answers its type's default.</summary>
    public Dictionary<string, object?> Answers { get; } = [];

    /// <summary>The methods that throw, as a failing call on the phone does.</summary>
    public HashSet<string> Failing { get; } = [];

    public void Call(string methodName, params object?[] args) => Record(methodName, args);

    public T? Call<T>(string methodName, params object?[] args)
    {
        Record(methodName, args);
        if (!Answers.TryGetValue(methodName, out var answer))
            return default;
        return answer is T typed ? typed : throw new PlatformBridgeException($"{methodName} answered a {answer?.GetType().Name ?? "null"}, not a {typeof(T).Name}");
    }

    void Record(string methodName, object?[] args)
    {
        calls.Add($"{name}.{methodName}({string.Join(", ", args.Select(Describe))})");
        if (Failing.Contains(methodName))
            throw new PlatformBridgeException($"java.lang.RuntimeException: {methodName} failed");
    }

    static string Describe(object? arg) => arg switch
    {
        null => "null",
        string text => "\"" + text + "\"",
        IFormattable number => number.GetType().Name + " " + number.ToString(null, CultureInfo.InvariantCulture),
        _ => arg.ToString() ?? "",
    };
}
