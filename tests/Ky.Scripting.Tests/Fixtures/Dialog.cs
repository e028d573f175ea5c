namespace Ky.Scripting.Tests.Fixtures;

/// <summary>A type bound under a namespaced name.</summary>
[LuaBind("UI.Dialog")]
public sealed class Dialog
{
    public string Title { get; set; } = string.Empty;

    public static Dialog Open(string title) => new() { Title = title };
}
