using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>
/// Localizes a label authored in Chinese (<see cref="CNText"/>). The label takes the localized text while it shows
/// the authored text or the text this component last wrote; a text set by anything else is left alone.
/// </summary>
[LuaBind]
public sealed class LocalizedUIText : LocalizedTextComponent<Text>
{
    [SerializeField] string m_cnText = string.Empty;
    string? m_written;

    /// <summary>The label's text as authored.</summary>
    public string CNText
    {
        get => m_cnText;
        set => m_cnText = value ?? string.Empty;
    }

    protected override void SetText(Text text, string value)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Only the authored text was recognised once, so a second language change left the first language's text.
        if (value.Length == 0 || (text.text != m_cnText && text.text != m_written))
            return;
        text.text = value;
        m_written = value;
    }
}
