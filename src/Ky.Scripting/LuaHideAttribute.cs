namespace Ky.Scripting;

/// <summary>
/// Keeps a public member out of Lua: a helper written for C# callers that scripts should not see. The
/// binder skips the method, constructor, property, field or event as if it were not public; reading it
/// from Lua is the error of an unknown member.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Constructor | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event)]
public sealed class LuaHideAttribute : Attribute
{
}
