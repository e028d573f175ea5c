using Ky.Engine.Platform;

namespace Ky.Client.Tests.Platform;

/// <summary>
/// A phone side for tests: an activity and static classes that record every call made on them, in one shared list, as
/// "target.method(arg, ...)", and answer what the test gave them by method name. Without an activity, or for a
/// class or method set to fail, the call throws as a real bridge does.
/// </summary>
sealed class RecordingPlatformBridge : IPlatformBridge
{
    readonly Dictionary<string, RecordingPlatformObject> m_classes = [];

    public RecordingPlatformBridge(bool hasActivity = true)
    {
        Activity = hasActivity ? new RecordingPlatformObject("activity", Calls) : null;
    }

    /// <summary>Every call made, in order.</summary>
    public List<string> Calls { get; } = [];

    /// <summary>The activity, or null when there is none.</summary>
    public RecordingPlatformObject? Activity { get; }

    /// <summary>Makes <paramref name="className"/>'s static <paramref name="methodName"/> answer <paramref name="answer"/>.</summary>
    public void AnswerStatic(string className, string methodName, object? answer)
    {
        if (!m_classes.TryGetValue(className, out var type))
            m_classes[className] = type = new RecordingPlatformObject(className, Calls);
        type.Answers[methodName] = answer;
    }

    /// <summary>A new object of the phone's side that records into the same list.</summary>
    public RecordingPlatformObject NewObject(string name) => new(name, Calls);

    public IPlatformObject CurrentActivity() =>
        Activity ?? throw new PlatformBridgeException("no activity in this test");

    public T? CallStatic<T>(string className, string methodName, params object?[] args)
    {
        if (!m_classes.TryGetValue(className, out var type))
            throw new PlatformBridgeException($"ClassNotFoundException: {className}");
        return type.Call<T>(methodName, args);
    }
}
