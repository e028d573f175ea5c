using System.Reflection;

namespace Ky.Scripting.Binding;

/// <summary>
/// The exception a script should see: .NET wraps the real one when it passes through reflection, a
/// task, a type initializer or a sort's comparison, and the wrapper's text ("Exception has been thrown
/// by the target of an invocation.") says nothing about what went wrong.
/// </summary>
internal static class ErrorCause
{
    public static Exception Of(Exception error)
    {
        while (Unwrapped(error) is { } inner)
            error = inner;
        return error;
    }

    static Exception? Unwrapped(Exception error) => error switch
    {
        TargetInvocationException { InnerException: { } inner } => inner,
        TypeInitializationException { InnerException: { } inner } => inner,
        AggregateException aggregate when aggregate.Flatten().InnerExceptions is [var only] => only,
        // The runtime's own wrapper around a failed comparison ("Failed to compare two elements in the
        // array."); an application's InvalidOperationException keeps its own words.
        InvalidOperationException { InnerException: { } inner } when inner is LuaException || IsRuntimes(error) => inner,
        _ => null,
    };

    static bool IsRuntimes(Exception error) => error.TargetSite?.DeclaringType?.Assembly == typeof(object).Assembly;
}
