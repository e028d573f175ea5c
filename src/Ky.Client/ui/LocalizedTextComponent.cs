using System.Globalization;
using Ky.Engine.Core;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>
/// Sits beside a text element and rewrites it with the text of <see cref="Key"/> in the current language,
/// formatted with <see cref="Parameters"/> when there are any, whenever <see cref="Localization"/> asks. The element
/// is the one scene data gives, else the one on the same object. Creating the component does not change the text.
/// </summary>
/// <typeparam name="T">The kind of text element.</typeparam>
public abstract class LocalizedTextComponent<T> : Behaviour, ILocalize where T : Component
{
    [SerializeField] T? m_text;
    [SerializeField] string m_key = string.Empty;
    readonly List<object> m_parameters = [];

    /// <summary>The localization key; setting it localizes the text again.</summary>
    public string Key
    {
        get => m_key;
        set
        {
            m_key = value ?? string.Empty;
            OnLocalize();
        }
    }

    /// <summary>The values put into the key's text for {0}, {1}, …, in order.</summary>
    public IReadOnlyList<object> Parameters => m_parameters;

    /// <summary>The text element written to; null when there is none.</summary>
    [LuaHide]
    public T? TextElement => m_text;

    /// <summary>Forgets the parameters (the text stays as it is until it localizes again).</summary>
    public void ClearParameters() => m_parameters.Clear();

    /// <summary>Adds a parameter and localizes the text again.</summary>
    public void AddParameter(object parameter)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        m_parameters.Add(parameter);
        OnLocalize();
    }

    /// <summary>Adds a whole-number parameter and localizes the text again.</summary>
    public void AddParameter(int parameter) => AddParameter((object)parameter);

    /// <summary>Adds a number parameter and localizes the text again.</summary>
    public void AddParameter(float parameter) => AddParameter((object)parameter.ToString(CultureInfo.InvariantCulture));

    /// <summary>Adds a text parameter and localizes the text again.</summary>
    public void AddParameter(string parameter) => AddParameter((object)parameter);

    /// <summary>Writes the key's text (formatted with the parameters) to the element, as <see cref="SetText"/> allows.</summary>
    /// <exception cref="FormatException">The key is not a text id, or its text does not take the parameters.</exception>
    public void OnLocalize()
    {
        var localization = Localization.Instance;
        var value = m_parameters.Count > 0 ? localization.GetFormat(m_key, [.. m_parameters]) : localization.Get(m_key);
        if (m_text is null || !IsAlive(m_text))
        {
            Log.Warning("Missing text component for " + name, this);
            return;
        }
        SetText(m_text, value);
    }

    /// <summary>Writes <paramref name="value"/> to <paramref name="text"/> when this kind of component takes it.</summary>
    protected abstract void SetText(T text, string value);

    protected override void Awake()
    {
        if (m_text is null)
            m_text = GetComponent<T>();
        Localization.Instance.AddOnLocalizeEvent(this);
    }

    protected override void OnDestroy() => Localization.Instance.RemoveOnLocalizeEvent(this);
}
