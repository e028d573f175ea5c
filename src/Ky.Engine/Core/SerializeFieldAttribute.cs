namespace Ky.Engine.Core;

/// <summary>
/// Marks a non-public field as serialized: templates set it and <see cref="Object.Instantiate{T}(T)"/>
/// copies it, as it does every public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
