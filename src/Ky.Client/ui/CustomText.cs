using Ky.Engine.UI;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>A label that remembers whether code has set its text, so that localization fills it only until then.</summary>
[LuaBind]
public sealed class CustomText : Text
{
    bool m_hasSetText;

    /// <summary>The text shown; setting it marks the text as set.</summary>
    public new string text
    {
        get => base.text;
        set
        {
            base.text = value;
            m_hasSetText = true;
        }
    }

    /// <summary>Whether <see cref="text"/> has been set since the label was made.</summary>
    public bool hasSetText => m_hasSetText;
}
