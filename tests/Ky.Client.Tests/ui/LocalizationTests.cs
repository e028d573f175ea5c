/*
 * Runs the localization service, its importer and the label components against a real Lua state
 * that supplies the texts. The constructor binds the engine and client types, fills a table for
 * two languages and registers the lookup function. From then on the Lua global lang decides what
 * the function answers, while InvokeOnLocalize or a new SelectedLanguage makes the labels ask
 * again. xUnit builds a new instance for each test, so session, Lua state and recorded warnings
 * start fresh, and Dispose undoes the static log subscription.
 */
using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.LuaBridge;
using Ky.Scripting;
using Ky.Scripting.Binding;
using Ky.UI;

namespace Ky.Client.Tests.UI;

/// <summary>
/// Localized labels whose texts come from a Lua function registered the way the game does it: it answers the text
/// of an id in the language Lua holds in <c>lang</c>.
/// </summary>
public sealed class LocalizationTests : IDisposable
{
    readonly ClientSession m_session = new();
    readonly LuaState m_lua = new();
    readonly List<string> m_warnings = [];

    public LocalizationTests()
    {
        Log.MessageReceived += Record;
        // The types must be bound before the script runs, because the script calls
        // LocalizationImporter as a Lua global.
        m_lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);
        // The ids are integer keys, so a key such as "100" has to reach the function as a number:
        // in Lua, texts.en["100"] is nil. The raw C# string leaves \n for Lua to turn into a line
        // feed.
        m_lua.DoString("""
            lang = "en"
            texts = {
                en = { [100] = "Start", [101] = "{0} gold", [102] = "\n", [103] = "{0} of {1}" },
                vi = { [100] = "Bắt đầu", [101] = "{0} vàng" },
            }
            LocalizationImporter.RegisterLuaFunction(function(id) return texts[lang][id] end)
            """, "texts");
    }

    public void Dispose()
    {
        // The event is static: without this the finished test instance would stay referenced and
        // keep recording messages of later tests.
        Log.MessageReceived -= Record;
        m_lua.Dispose();
        m_session.Dispose();
    }

    static Localization Service => Localization.Instance;

    /// <summary>
    /// An empty key is treated as missing, not as a malformed number, so it gives "[]" instead of
    /// the exception that "start" causes.
    /// </summary>
    [Theory]
    [InlineData("100", "Start")]
    [InlineData("102", "[102]")] // a lone line break counts as no text
    [InlineData("1001", "[1001]")] // Lua answers nil
    [InlineData("", "[]")]
    public void Get_gives_the_text_or_the_key_in_square_brackets(string key, string expected)
    {
        Assert.Equal(expected, Service.Get(key));
        // A leading bracket in the expected value marks a missing text, so "Start" must exist and
        // "[102]" must not. This works while no fixture text itself begins with a bracket.
        Assert.Equal(expected[0] != '[', Service.KeyExist(key));
    }

    [Fact]
    public void Without_a_registered_function_every_key_is_missing()
    {
        // Drops the function the constructor registered; lookups then answer as missing instead of
        // throwing.
        LocalizationImporter.OnDestroy();

        Assert.Equal("[100]", Service.Get("100"));
        Assert.Equal(string.Empty, LocalizationImporter.GetLanguages("100"));
    }

    [Fact]
    public void A_key_that_is_not_a_number_is_one_error_naming_it()
    {
        var error = Assert.Throws<FormatException>(() => Service.Get("start"));

        Assert.Equal("The localization key 'start' is not a text id: a decimal number is expected.", error.Message);
        // The same exception crosses into Lua as a LuaException whose message is prefixed with the
        // bound type and method name.
        var fromLua = Assert.Throws<LuaException>(() => m_lua.DoString("return Localization.Instance:Get('start')", "get"));
        Assert.Contains("Localization.Get: The localization key 'start' is not a text id", fromLua.Message);
    }

    [Fact]
    public void GetFormat_puts_the_arguments_in_and_without_arguments_is_Get()
    {
        Assert.Equal("3 of 7", Service.GetFormat("103", 3, 7));
        Assert.Equal("{0} gold", Service.GetFormat("101"));
        // Null in place of the arguments counts as none, so the text comes back unformatted with
        // its placeholder.
        Assert.Equal("{0} gold", Service.GetFormat("101", null));
        // One argument for two placeholders throws, and the message quotes the text so that the
        // faulty entry can be found.
        Assert.Contains("\"{0} of {1}\"", Assert.Throws<FormatException>(() => Service.GetFormat("103", 3)).Message);
    }

    [Theory]
    [InlineData("\n", true)]
    [InlineData("\r", true)]
    [InlineData("a", false)]
    [InlineData("\n\n", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_line_break_is_one_line_feed_or_carriage_return_or_the_platforms_separator(string? text, bool expected) =>
        Assert.Equal(expected, LocalizationImporter.IsLineBreak(text));

    /// <summary>
    /// Environment.NewLine is "\r\n" on Windows, a two-character case the theory above does not
    /// cover; on Unix it is the "\n" already tested.
    /// </summary>
    [Fact]
    public void The_platforms_line_separator_is_a_line_break() => Assert.True(LocalizationImporter.IsLineBreak(Environment.NewLine));

    [Fact]
    public void A_parameter_goes_into_the_keys_text()
    {
        var (label, localized) = NewUIText("金币", "101");

        // Adding a parameter localizes at once: "{0} gold" with 5 replaces the authored text by "5
        // gold", with no further call.
        localized.AddParameter(5);

        Assert.Equal("5 gold", label.text);
        Assert.Equal([5], localized.Parameters);
    }

    [Fact]
    public void A_ui_label_follows_each_language_change_but_keeps_a_text_set_by_code()
    {
        var (label, localized) = NewUIText("开始", "100");
        var (other, _) = NewUIText("开始", "100");

        // Both labels still show their authored text here, so both take "Start"; only then does
        // code change the second one.
        Service.InvokeOnLocalize();
        Assert.Equal("Start", label.text);
        other.text = "Level 3";
        m_lua.DoString("lang = 'vi'", "lang");
        // Changing lang in Lua only alters what the function answers. Setting SelectedLanguage is
        // what makes the labels ask again.
        Service.SelectedLanguage = 39;

        Assert.Equal("Bắt đầu", label.text);
        Assert.Equal("Level 3", other.text);
        Assert.Equal("开始", localized.CNText);
    }

    [Fact]
    public void A_custom_label_takes_its_localized_text_once()
    {
        var label = NewObject("custom").AddComponent<CustomText>();
        label.gameObject.AddComponent<LocalizedCustomText>().Key = "100";
        // Localizing assigns the label's text, which also raises hasSetText. That is why the later
        // language change leaves "Start" in place, unlike on a LocalizedUIText.
        Assert.True(label.hasSetText);
        Assert.Equal("Start", label.text);

        m_lua.DoString("lang = 'vi'", "lang");
        Service.SelectedLanguage = 39;

        Assert.Equal("Start", label.text);
    }

    [Fact]
    public void A_custom_label_set_by_code_before_it_localizes_keeps_that_text()
    {
        var label = NewObject("custom").AddComponent<CustomText>();
        var localized = label.gameObject.AddComponent<LocalizedCustomText>();
        // Adding the component without a key must not count as setting the text, or the label
        // could not be localized later.
        Assert.False(label.hasSetText);
        label.text = "Ready";

        localized.Key = "100";

        Assert.Equal("Ready", label.text);
    }

    [Fact]
    public void A_label_whose_key_has_no_text_shows_the_key_in_square_brackets()
    {
        var (label, localized) = NewUIText("开始", "100");
        LocalizationImporter.OnDestroy();
        m_lua.DoString("LocalizationImporter.RegisterLuaFunction(function(id) return '' end)", "empty");

        // The empty answer counts as no text, just as nil does, so the label shows the bracketed
        // key and not a blank.
        localized.Key = "100";

        Assert.Equal("[100]", label.text);
    }

    [Fact]
    public void A_component_without_a_label_warns_once_per_localization_and_a_destroyed_one_is_not_asked()
    {
        var lonely = NewObject("lonely").AddComponent<LocalizedUIText>();
        lonely.Key = "100";
        Assert.Equal(["Missing text component for lonely"], m_warnings);

        // DestroyImmediate takes effect within the call, so the next localization already runs
        // without the component; if it were still subscribed, a second warning would appear.
        Object.DestroyImmediate(lonely);
        Service.InvokeOnLocalize();

        Assert.Single(m_warnings);
        Assert.DoesNotContain(lonely, Service.Localize);
    }

    [Fact]
    public void Lua_sets_the_key_and_parameters_of_a_label()
    {
        var (label, localized) = NewUIText("金币", "100");
        m_lua.SetGlobal("localized", localized);

        // The parameter is added before the key changes, so "{0} gold" already has its argument
        // when the new key localizes the label.
        m_lua.DoString("localized:ClearParameters(); localized:AddParameter('12'); localized.Key = '101'", "lua");

        Assert.Equal("12 gold", label.text);
    }

    (Text Label, LocalizedUIText Localized) NewUIText(string authored, string key)
    {
        var go = NewObject("label");
        var label = go.AddComponent<Text>();
        label.text = authored;
        var localized = go.AddComponent<LocalizedUIText>();
        // CNText and the label's text are kept equal, so the label counts as untouched by code and
        // may be localized.
        localized.CNText = authored;
        // Setting the key localizes; the label then shows its authored text again, as a template made in Chinese does.
        localized.Key = key;
        label.text = authored;
        return (label, localized);
    }

    static GameObject NewObject(string name) => new(name, typeof(RectTransform));

    void Record(string condition, string stackTrace, LogType type)
    {
        if (type == LogType.Warning)
            m_warnings.Add(condition);
    }
}
