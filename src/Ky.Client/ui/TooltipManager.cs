using Ky.Engine.Core;
using Ky.Engine.Assets;
using Ky.Resources;
using Ky.Scripting;
using Ky.Util;

namespace Ky.UI;

/// <summary>
/// The single tooltip of the game, on the tooltip layer (the UI manager puts the manager there). The panel is the
/// template "ToolTip" of "uibase.u3d", spawned when it is first needed and reused from then on. Main thread only.
/// </summary>
[LuaBind]
public sealed class TooltipManager : Behaviour
{
    const float ShowDelaySeconds = 0.3f;
    const string TemplateName = "ToolTip";

    static TooltipManager? s_instance;

    UITooltipView? m_currentTooltip;

    /// <summary>The manager, or null when there is none.</summary>
    internal static TooltipManager? Instance => IsAlive(s_instance) ? s_instance : null;

    /// <summary>The panel, once it has arrived.</summary>
    internal UITooltipView? CurrentTooltip => m_currentTooltip;

    /// <summary>Shows <paramref name="msg"/> after a short delay; nothing without a manager.</summary>
    public static void Show(string? msg) => Instance?.ShowTooltip(null, msg);

    /// <summary>Shows the picture <paramref name="sp2"/> and <paramref name="msg"/> after a short delay; nothing without a manager.</summary>
    public static void Show(Sprite? sp2, string? msg) => Instance?.ShowTooltip(sp2, msg);

    /// <summary>Hides the tooltip; nothing without a manager.</summary>
    public static void Hide() => Instance?.HideTooltip();

    /// <summary>Shows <paramref name="s"/> and <paramref name="t"/> on the panel, spawning the panel first when there is none yet.</summary>
    public void ShowTooltip(Sprite? s, string? t)
    {
        if (IsAlive(m_currentTooltip))
        {
            m_currentTooltip.ShowTooltip(true, ShowDelaySeconds, s, t);
            return;
        }
        ObjectPool.Spawn(Dialog.BundleName, TemplateName, panel =>
        {
            if (panel is null || !IsAlive(this))
                return;
            panel.transform.SetParent(transform, worldPositionStays: false);
            GameUtil.SetLayer(panel.transform, GameUtil.UILayer);
            m_currentTooltip = panel.GetComponent<UITooltipView>();
            m_currentTooltip?.ShowTooltip(true, ShowDelaySeconds, s, t);
        });
    }

    /// <summary>Hides the panel, if there is one.</summary>
    public void HideTooltip()
    {
        if (IsAlive(m_currentTooltip))
            m_currentTooltip.ShowTooltip(false, 0f, null, "");
    }

    internal static void Reset() => s_instance = null;

    protected override void Awake() => s_instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
            s_instance = null;
        m_currentTooltip = null;
    }
}
