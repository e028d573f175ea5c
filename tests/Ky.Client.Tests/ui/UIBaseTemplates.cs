using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.Resources;
using Ky.UI;

namespace Ky.Client.Tests.UI;

/// <summary>
/// The standard popups of "uibase.u3d" as the pool sees them, made in code: "messagebox" (a "Text", an OK button,
/// "ButtonClose" and "btn/ButtonCancel", all shown), "waiting" (a "Text"), "alerttext" (an opacity group of 0.9 and a
/// "bg" holding the text) and "ToolTip" (a <see cref="UIDefaultTooltipView"/> with its text and picture). Counts the
/// copies made of each.
/// </summary>
sealed class UIBaseTemplates : IPoolTemplateSource
{
    readonly GameObject m_shelf = new("Templates");
    readonly Dictionary<string, GameObject> m_templates = [];

    public UIBaseTemplates()
    {
        // Templates wait on an inactive shelf, so their own components never run.
        m_shelf.SetActive(false);
        Add(MessageBox());
        Add(Waiting());
        Add(AlertText());
        Add(ToolTip());
    }

    /// <summary>How many copies were made, by template name.</summary>
    public Dictionary<string, int> Made { get; } = [];

    public GameObject? InstantiateGameObjectLoad(string assetBundleName, string assetName)
    {
        if (assetBundleName != Dialog.BundleName || !m_templates.TryGetValue(assetName, out var template))
            return null;
        Made[assetName] = Made.GetValueOrDefault(assetName) + 1;
        return Object.Instantiate(template);
    }

    public void SetAssetBundleUnLoad(string assetBundleName)
    {
    }

    void Add(GameObject template)
    {
        template.transform.SetParent(m_shelf.transform, false);
        m_templates[template.name] = template;
    }

    static GameObject MessageBox()
    {
        var box = Rect("messagebox", null);
        Label("Text", box);
        CloseButton("ButtonOK", box, DialogState.OK);
        CloseButton("ButtonClose", box, DialogState.CLOSE);
        CloseButton("ButtonCancel", Rect("btn", box), DialogState.CANCEL);
        return box;
    }

    static GameObject Waiting()
    {
        var waiting = Rect("waiting", null);
        Label("Text", waiting);
        return waiting;
    }

    static GameObject AlertText()
    {
        var alert = Rect("alerttext", null);
        alert.AddComponent<CanvasGroup>().alpha = 0.9f;
        Label("Text", Rect("bg", alert));
        return alert;
    }

    static GameObject ToolTip()
    {
        var panel = Rect("ToolTip", null);
        var text = Label("Text", panel);
        var picture = Rect("Icon", panel);
        var image = picture.AddComponent<Image>();
        panel.AddComponent<UIDefaultTooltipView>().SetParts((RectTransform)panel.transform, text, image, picture);
        return panel;
    }

    static GameObject Rect(string name, GameObject? parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent is not null)
            go.transform.SetParent(parent.transform, false);
        return go;
    }

    static Text Label(string name, GameObject parent)
    {
        var text = Rect(name, parent).AddComponent<Text>();
        text.text = "template";
        return text;
    }

    static void CloseButton(string name, GameObject parent, DialogState state)
    {
        var button = Rect(name, parent);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        button.AddComponent<DialogButton>().state = state;
    }
}
