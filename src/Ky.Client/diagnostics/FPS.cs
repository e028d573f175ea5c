using System.Globalization;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.UI;
using Ky.LuaBridge;
using Ky.Scripting;
using Ky.Util;

namespace Ky.Diagnostics;

/// <summary>
/// A frame-rate counter shown as a small grey label along the bottom-left of the screen, refreshed every half
/// second. It lives on the shared object "_Singleton_" that survives scene loads. Main thread only.
/// </summary>
[LuaBind]
public sealed class FPS : Behaviour
{
    const string LabelName = "FPS";
    // The label is one seventy-fifth of the screen high, so it reads the same on every screen size.
    const int ScreenHeightsPerLabel = 75;
    // Drawn above every other canvas.
    const int LabelSortingOrder = short.MaxValue;

    float m_accum;
    float m_frames;
    float m_timeLeft;
    readonly float m_updateInterval = 0.5f;
    string m_fps = string.Empty;
    Text? m_label;

    /// <summary>The counter, added to "_Singleton_" (made if missing) on first use; nil once that object has been destroyed.</summary>
    public static FPS? Instance => KySingleton.GetSingleTon<FPS>();

    /// <summary>The text shown: frames per second with one decimal, after "Debug - " in debug mode; empty before the first half second.</summary>
    public string gameFPS => m_fps;

    /// <summary>Does nothing; kept for the scripts that call it.</summary>
    public void Init()
    {
    }

    protected override void Start()
    {
        m_timeLeft = m_updateInterval;
        m_label = MakeLabel(Screen.height / ScreenHeightsPerLabel);
    }

    protected override void Update()
    {
        m_timeLeft -= Time.deltaTime;
        m_accum += Time.timeScale / Time.deltaTime;
        m_frames += 1f;
        if (m_timeLeft > 0f)
            return;
        m_fps = (GameUtil.isDebug ? "Debug - " : string.Empty) + (m_accum / m_frames).ToString("f1", CultureInfo.InvariantCulture);
        if (IsAlive(m_label))
            m_label.text = m_fps;
        m_accum = 0f;
        m_frames = 0f;
        m_timeLeft = m_updateInterval;
    }

    Text MakeLabel(int height)
    {
        var labelObject = new GameObject(LabelName, typeof(RectTransform));
        labelObject.transform.SetParent(transform, false);
        var canvas = labelObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = LabelSortingOrder;
        var label = labelObject.AddComponent<Text>();
        var rect = label.rectTransform;
        rect.anchorMin = Vector2.zero;
        rect.anchorMax = new Vector2(1f, 0f);
        rect.pivot = Vector2.zero;
        rect.anchoredPosition = Vector2.zero;
        rect.sizeDelta = new Vector2(0f, height);
        // The immediate-mode label of a phone build draws with the engine's own font; so does this one.
        label.font = Ky.Engine.Assets.Resources.GetBuiltinResource<Font>("LegacyRuntime.ttf");
        label.alignment = TextAnchor.LowerLeft;
        label.fontSize = height;
        label.color = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        label.raycastTarget = false;
        return label;
    }
}
