using System.Globalization;
using System.Text;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>
/// Looks localization keys up in <see cref="LocalizationImporter"/> and asks every registered text to localize
/// itself when the language changes. A key without a text gives the key in square brackets ("[1001]"). One
/// instance, made on first use. Main thread only.
/// </summary>
[LuaBind]
public sealed class Localization
{
    /// <summary>The text of a key that has none: the key in square brackets.</summary>
    public const string KeyNotFound = "[{0}]";

    static readonly CompositeFormat s_keyNotFound = CompositeFormat.Parse(KeyNotFound);
    static Localization? s_instance;

    int m_selectedLanguage;
    int m_fallbackLanguage;

    Localization()
    {
    }

    /// <summary>The service, made on first use.</summary>
    public static Localization Instance => s_instance ??= new Localization();

    /// <summary>The receivers told to localize, in the order they registered.</summary>
    public List<ILocalize> Localize { get; } = [];

    /// <summary>The language texts are shown in; setting it makes every registered text localize itself.</summary>
    public int SelectedLanguage
    {
        get => m_selectedLanguage;
        set
        {
            m_selectedLanguage = value;
            InvokeOnLocalize();
        }
    }

    /// <summary>The language kept for texts the selected one lacks.</summary>
    public int FallbackLanguage
    {
        get => m_fallbackLanguage;
        set => m_fallbackLanguage = value;
    }

    /// <summary>The text of <paramref name="key"/>; the key in square brackets when it has none (empty, or just a line break).</summary>
    /// <exception cref="FormatException">The key is not a decimal text id.</exception>
    public string Get(string key)
    {
        var text = LocalizationImporter.GetLanguages(key);
        return text.Length == 0 || LocalizationImporter.IsLineBreak(text) ? string.Format(CultureInfo.InvariantCulture, s_keyNotFound, key) : text;
    }

    /// <summary>The text of <paramref name="key"/> with {0}, {1}, … replaced by <paramref name="arguments"/>; without arguments, <see cref="Get"/>.</summary>
    /// <exception cref="FormatException">The key is not a text id, or its text is not a format for that many arguments.</exception>
    public string GetFormat(string key, params object?[]? arguments)
    {
        var text = Get(key);
        if (arguments is not { Length: > 0 } || string.IsNullOrEmpty(key))
            return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, arguments);
        }
        catch (FormatException)
        {
            throw new FormatException($"The text of localization key {key}, \"{text}\", is not a format for {arguments.Length} argument(s).");
        }
    }

    /// <summary>Whether <paramref name="key"/> has a text (neither empty nor just a line break).</summary>
    /// <exception cref="FormatException">The key is not a decimal text id.</exception>
    public bool KeyExist(string key)
    {
        var text = LocalizationImporter.GetLanguages(key);
        return text.Length > 0 && !LocalizationImporter.IsLineBreak(text);
    }

    /// <summary>Asks every registered receiver, in registration order, to localize itself.</summary>
    public void InvokeOnLocalize()
    {
        // A receiver may register or leave while it localizes.
        foreach (var receiver in Localize.ToArray())
            receiver.OnLocalize();
    }

    /// <summary>Registers <paramref name="localize"/> to be told when texts change.</summary>
    public void AddOnLocalizeEvent(ILocalize localize) => Localize.Add(localize);

    /// <summary>Stops telling <paramref name="localize"/>.</summary>
    public void RemoveOnLocalizeEvent(ILocalize localize) => Localize.Remove(localize);

    internal static void Reset() => s_instance = null;
}
