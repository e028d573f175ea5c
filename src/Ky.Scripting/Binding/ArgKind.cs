namespace Ky.Scripting.Binding;

/// <summary>What a parameter takes from Lua, for choosing among overloads by Lua types.</summary>
internal enum ArgKind
{
    Integer,
    Number,
    Boolean,
    Text,
    Bytes,
    Function,
    Table,
    TypeValue,
    Object,
    Any,
}
