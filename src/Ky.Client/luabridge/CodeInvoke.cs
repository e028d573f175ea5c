namespace Ky.LuaBridge;

/// <summary>A call site kept for native code that invokes it by name; it does nothing.</summary>
public static class CodeInvoke
{
    public static void Invoke()
    {
    }
}
