using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.UI;

namespace Ky.Platform;

/// <summary>
/// The simulator's payment question, built in code: a 360 × 180 panel titled "Simulated payment" with the order text,
/// an OK button ("ButtonOK") that pays and a Cancel button ("ButtonCancel") that refuses, shown through the dialog
/// service on the UI manager's dialog layer, or on a canvas of its own where the scene has no UI manager. Main thread only.
/// </summary>
static class SimulatedPaymentDialog
{
    /// <summary>The panel's name, and its canvas's name with "Canvas" after it.</summary>
    public const string Name = "SimulatedPayment";

    /// <summary>The panel's title.</summary>
    public const string Title = "Simulated payment";

    const float Width = 360f;
    const float Height = 180f;
    const int CanvasOrder = 1000;
    static readonly Vector2 s_buttonSize = new(120f, 40f);

    /// <summary>
    /// Shows the question for <paramref name="order"/>; <paramref name="done"/> hears true when it closed through OK and
    /// false however else it closed (Cancel, or another dialog taking its place).
    /// </summary>
    public static void Open(string order, Action<bool> done)
    {
        var canvas = UIManager.Instance is null ? OwnCanvas() : null;
        var panel = Rect(Name, canvas);
        panel.AddComponent<Image>().color = new Color(0.12f, 0.14f, 0.2f, 0.96f);
        ((RectTransform)panel.transform).sizeDelta = new Vector2(Width, Height);
        Label("Title", panel, Title, 22, new Vector2(0f, 60f), new Vector2(Width - 20f, 32f));
        Label("Order", panel, order, 14, new Vector2(0f, 10f), new Vector2(Width - 20f, 56f));
        var paid = false;
        var ok = Button("ButtonOK", panel, "OK", new Vector2(-80f, -55f));
        ok.onClick.AddListener(() =>
        {
            // Only this button pays: the dialog service also closes a dialog with OK when another one replaces it.
            paid = true;
            Dialog.Hide(DialogState.OK, null);
        });
        Button("ButtonCancel", panel, "Cancel", new Vector2(80f, -55f)).gameObject.AddComponent<DialogButton>().state = DialogState.CANCEL;
        Dialog.Show(panel, true, (_, _) =>
        {
            if (canvas is not null)
                Object.Destroy(canvas);
            done(paid);
        });
    }

    static GameObject OwnCanvas()
    {
        var canvas = new GameObject(Name + "Canvas", typeof(RectTransform));
        var surface = canvas.AddComponent<Canvas>();
        surface.renderMode = RenderMode.ScreenSpaceOverlay;
        surface.sortingOrder = CanvasOrder;
        canvas.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    static GameObject Rect(string name, GameObject? parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent is not null)
            go.transform.SetParent(parent.transform, false);
        return go;
    }

    static void Label(string name, GameObject parent, string content, int size, Vector2 at, Vector2 extent)
    {
        var go = Rect(name, parent);
        var rect = (RectTransform)go.transform;
        rect.anchoredPosition = at;
        rect.sizeDelta = extent;
        var text = go.AddComponent<Text>();
        text.font = Ky.Engine.Assets.Resources.GetBuiltinResource<Ky.Engine.Assets.Font>("LegacyRuntime.ttf");
        text.fontSize = size;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        text.text = content;
    }

    static Button Button(string name, GameObject parent, string caption, Vector2 at)
    {
        var go = Rect(name, parent);
        var rect = (RectTransform)go.transform;
        rect.anchoredPosition = at;
        rect.sizeDelta = s_buttonSize;
        go.AddComponent<Image>().color = new Color(0.3f, 0.45f, 0.75f, 1f);
        var button = go.AddComponent<Button>();
        Label("Text", go, caption, 18, Vector2.zero, s_buttonSize);
        return button;
    }
}
