/*
 * Steps a window inside the test process and judges popups by their pixels and by the state passed
 * to their close callbacks. The constructor opens the window, the demo's content and its start
 * scene; a test then shows popups, lets frames pass with Run and takes a picture with Capture.
 * ScreenCentre finds where a template put a part, in picture coordinates, both for sampling
 * colours and for aiming clicks. Frames advance only through RunFrame, so a click sent on the X
 * server has an effect only once more frames have run.
 */
using System.Globalization;
using Ky.Demo;
using Ky.Desktop;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.UI;
using Ky.HotUpdate;
using Ky.Resources;
using Ky.Engine.Rendering;
using Ky.UI;

namespace Ky.EndToEnd.Tests;

/// <summary>
/// The standard popups of the demo's "uibase.u3d" in a shown window, over the demo's start scene and its UI root: a
/// message box opened, drawn over the backdrop, and closed by a click on its OK button sent on the X server; and the
/// waiting indicator, an alert and a tooltip drawn where their templates put them.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DialogWindowTests : IClassFixture<DemoPackage>, IDisposable
{
    const int Width = 960;
    const int Height = 540;
    /// <summary>
    /// Every step is the same length, so game time does not depend on the speed of the machine.
    /// </summary>
    const float Frame = 1f / 60f;
    /// <summary>
    /// The limit for a click to be answered: 300 frames of 1/60 s are five seconds of game time.
    /// </summary>
    const int FramesToWait = 300;
    // The start scene's camera clears to (0.08, 0.1, 0.16); the backdrop is black at half opacity.
    static readonly (byte R, byte G, byte B) s_background = (20, 26, 41);

    readonly string m_folder = Directory.CreateTempSubdirectory("ky-dialog-").FullName;
    readonly string m_display;
    readonly DesktopHost m_host;

    public DialogWindowTests(VirtualDisplay display, DemoPackage demo)
    {
        m_display = display.Name;
        // The display has to be chosen before the host is made, since the host opens its window on
        // it.
        WindowDisplay.Use(display);
        Log.ConsoleLevel = LogLevel.Off;
        m_host = new DesktopHost(new DesktopOptions { Width = Width, Height = Height, Resizable = false, Uncapped = true },
            new ApplicationSettings { PersistentDataPath = Path.Combine(m_folder, "data"), ContentPath = demo.Package });
        DemoContent.Open(demo.Package, () => m_host.RunFrame(0f));
        SceneManager.LoadScene(DemoContent.StartScene);
        // A frame of no game time runs after the scene is asked for and before the EventSystem is
        // added to it.
        m_host.RunFrame(0f);
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public void Dispose()
    {
        // The host goes first because its data path lies in the folder deleted below. The log
        // level is static, so it is put back for other tests.
        m_host.Dispose();
        Log.ConsoleLevel = LogLevel.Info;
        Directory.Delete(m_folder, recursive: true);
    }

    [Fact]
    public void A_message_box_drawn_over_the_backdrop_closes_on_a_click_on_OK_and_leaves_nothing_behind()
    {
        // Collects every answer, so a callback that ran twice would show up as two entries.
        var closed = new List<DialogState>();
        Dialog.ShowMessage("Tải xong 3 gói · 下载完成 · Download complete", (_, state) => closed.Add(state), false, true);
        // Forty frames give the box 0.67 s of game time before its picture is taken.
        Run(40);
        var box = (RectTransform)Dialog.TargetDialog!.transform;
        var before = Capture("before.png");

        var centre = (X: Width / 2, Y: Height / 2);
        var corner = (X: 8, Y: 8);
        Assert.True(IsDialogBlue(before[centre.X, centre.Y + 60]), $"no dialog panel at the centre: {before[centre.X, centre.Y + 60]}");
        // The corner lies outside the box, so only the backdrop covers it: (20, 26, 41) at half
        // opacity gives (10, 13, 20).
        Assert.True(Near(before[corner.X, corner.Y], Darkened(s_background)), $"no backdrop in the corner: {before[corner.X, corner.Y]}");
        var ok = ScreenCentre((RectTransform)box.Find("btn/ButtonOK")!);
        Assert.True(IsButtonGreen(before[ok.X, ok.Y + 12]), $"no green OK button at {ok}: {before[ok.X, ok.Y + 12]}");
        Assert.False(box.Find("ButtonClose")!.gameObject.activeSelf);

        var window = Raylib_cs.Raylib.GetWindowPosition();
        // Picture coordinates start at the window's corner but the pointer moves on the whole
        // display, so the window's position is added.
        Pointer.ClickAt(m_display, (int)window.X + ok.X, (int)window.Y + ok.Y);
        for (var frame = 0; frame < FramesToWait && closed.Count == 0; frame++)
            m_host.RunFrame(Frame);
        // The callback may come before the box has left the screen, so half a second more passes
        // before the second picture.
        Run(30);
        var after = Capture("after.png");

        Assert.Equal([DialogState.OK], closed);
        Assert.False(Dialog.isShow);
        Assert.True(Near(after[centre.X, centre.Y + 60], s_background), $"the box is still drawn: {after[centre.X, centre.Y + 60]}");
        Assert.True(Near(after[corner.X, corner.Y], s_background), $"the backdrop is still drawn: {after[corner.X, corner.Y]}");
        Assert.Equal(0, UIManager.Instance!.ModalCount);
    }

    [Fact]
    public void The_waiting_indicator_an_alert_and_a_tooltip_are_drawn_where_their_templates_put_them()
    {
        Dialog.ShowWaiting("加载中 · Đang tải · Loading");
        Dialog.Alert("已保存 · Đã lưu · Saved");
        TooltipManager.Show("Hòn đảo phía đông · 东边的岛 · The eastern island");
        Run(32);
        var shot = Capture("popups.png");

        // The waiting box is centred, the alert floats over it, the tooltip sits above the bottom edge; around them
        // the waiting indicator dims the screen.
        var tooltip = ScreenCentre((RectTransform)TooltipManager.Instance!.CurrentTooltip!.transform.Find("Panel")!);
        // Rows count from the top, so the tooltip's centre must lie between 360 and 480 of 540.
        Assert.InRange(tooltip.Y, Height * 2 / 3, Height - 60);
        Assert.True(IsInk(shot, tooltip.X - 120, tooltip.Y - 12, 240, 24), "the tooltip has no text");
        var alert = ScreenCentre((RectTransform)Dialog.CurrentAlert!.transform.Find("bg")!);
        Assert.True(IsInk(shot, alert.X - 120, alert.Y - 12, 240, 24), "the alert has no text");
        Assert.True(shot[8, 8].R < s_background.R && shot[8, 8].B < s_background.B, $"the waiting indicator does not dim the screen: {shot[8, 8]}");
        Dialog.CloseWaiting();
    }

    [Fact]
    public void The_start_up_dialog_asks_with_its_labels_in_the_client_language_and_its_Cancel_answers_CANCEL()
    {
        var closed = new List<DialogState>();
        var dialog = AssetBundleManager.InstantiateGameObjectLoad("bootstrap/bootstrap.u3d", "UpdateDialog")!;
        var controller = dialog.AddComponent<UpdateDialogController>();
        // The text's "{0:F1}" is replaced as plain characters, not by string.Format. The invariant
        // culture keeps the number "12.5", with a point, on any machine.
        controller.SetMessage(StringTable.STR_77.Replace("{0:F1}", (12.5).ToString("F1", CultureInfo.InvariantCulture), StringComparison.Ordinal));
        Dialog.Show(dialog, true, (_, state) => closed.Add(state));
        Run(40);
        var shot = Capture("update-dialog.png");

        Assert.Equal((UpdateDialogLabels.CurrentOk, UpdateDialogLabels.CurrentCancel), (controller.OKText!.text, controller.CancelText!.text));
        var cancel = ScreenCentre((RectTransform)dialog.transform.Find("ButtonCancel")!);
        // The scene's background has a red of only 20, so a value above 180 means something was
        // drawn there.
        Assert.True(shot[cancel.X, cancel.Y + 12].R > 180, $"no red Cancel button at {cancel}: {shot[cancel.X, cancel.Y + 12]}");
        var window = Raylib_cs.Raylib.GetWindowPosition();
        Pointer.ClickAt(m_display, (int)window.X + cancel.X, (int)window.Y + cancel.Y);
        for (var frame = 0; frame < FramesToWait && closed.Count == 0; frame++)
            m_host.RunFrame(Frame);

        Assert.Equal([DialogState.CANCEL], closed);
    }

    void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
            m_host.RunFrame(Frame);
    }

    Screenshot Capture(string name)
    {
        var file = Path.Combine(m_folder, name);
        // This call only asks for the picture; the file is there after the next frame, so a
        // capture also moves the game on by one frame.
        ScreenCapture.CaptureScreenshot(file);
        m_host.RunFrame(Frame);
        // When the variable names a folder, a copy outlives the test's own folder. The folder must
        // already exist, as File.Copy does not create it.
        if (Environment.GetEnvironmentVariable("KY_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
            File.Copy(file, Path.Combine(keep, name), overwrite: true);
        return new Screenshot(file);
    }

    // Overlay canvases put world units on screen pixels, y growing upwards.
    static (int X, int Y) ScreenCentre(RectTransform rect)
    {
        // Corners 0 and 2 are diagonal opposites, so their average is the centre. Pictures count
        // rows downwards, hence the flip: corners at heights 100 and 140 give 120, which is row
        // 540 - 120 = 420.
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return ((int)((corners[0].x + corners[2].x) / 2f), Height - (int)((corners[0].y + corners[2].y) / 2f));
    }

    /// <summary>
    /// One nearly white pixel in the rectangle is enough to count as text. The rectangle has to lie
    /// inside the picture.
    /// </summary>
    static bool IsInk(Screenshot shot, int x, int y, int width, int height)
    {
        for (var row = y; row < y + height; row++)
        {
            for (var column = x; column < x + width; column++)
            {
                var p = shot[column, row];
                if (p.R > 200 && p.G > 200 && p.B > 180)
                    return true;
            }
        }
        return false;
    }

    static (byte R, byte G, byte B) Darkened((byte R, byte G, byte B) c) => ((byte)(c.R / 2), (byte)(c.G / 2), (byte)(c.B / 2));

    /// <summary>
    /// Allows 3 steps of rounding per channel and ignores alpha. The plain and the darkened
    /// background differ by at least 10 in each channel, so one cannot pass for the other.
    /// </summary>
    static bool Near((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B) c) =>
        Math.Abs(p.R - c.R) <= 3 && Math.Abs(p.G - c.G) <= 3 && Math.Abs(p.B - c.B) <= 3;

    /// <summary>
    /// Blue must lead clearly and exceed 50; the scene's own bluish background has 41 and fails.
    /// </summary>
    static bool IsDialogBlue((byte R, byte G, byte B, byte A) p) => p.B > 50 && p.B > p.R + 20 && p.B > p.G + 10;

    static bool IsButtonGreen((byte R, byte G, byte B, byte A) p) => p.G > 120 && p.G > p.R + 40 && p.G > p.B + 40;
}
