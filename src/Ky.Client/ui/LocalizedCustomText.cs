using Ky.Scripting;

namespace Ky.UI;

/// <summary>Localizes a <see cref="CustomText"/> once: the first non-empty text it gets marks the label as set, and it keeps that text.</summary>
[LuaBind]
public sealed class LocalizedCustomText : LocalizedTextComponent<CustomText>
{
    protected override void SetText(CustomText text, string value)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (value.Length > 0 && !text.hasSetText)
            text.text = value;
    }
}
