using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.LuaBridge;
using Ky.Resources;
using Ky.Scripting;
using Ky.Scripting.Binding;
using Ky.UI;
using Ky.Util;

namespace Ky.Client.Tests.UI;

public sealed class DialogTests : IDisposable
{
    const float Tolerance = 1e-4f;

    readonly ClientSession m_session = new();
    readonly UIBaseTemplates m_templates = new();
    readonly List<string> m_closed = [];
    readonly List<string> m_problems = [];
    readonly UIManager m_manager;

    public DialogTests()
    {
        Log.MessageReceived += Record;
        ObjectPool.TemplateSource = m_templates;
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        ((RectTransform)canvas.transform).sizeDelta = new Vector2(400f, 300f);
        canvas.SetActive(false);
        m_manager = canvas.AddComponent<UIManager>();
        m_manager.IsStartScene = true;
        canvas.SetActive(true);
    }

    public void Dispose()
    {
        Log.MessageReceived -= Record;
        m_session.Dispose();
    }

    [Fact]
    public void ADialogGrowsWithTheSpringThenReportsShownAndShrinksAlongTheCosineThenIsRecycledAndReportsItsState()
    {
        var dialog = NewDialog("a");
        var shown = 0;
        Dialog.Show(dialog, true, OnClose, _ => shown++);

        Assert.Same(dialog.GetComponent<UIDialogView>(), Dialog.TargetDialog);
        Assert.Same(m_manager.DialogRoot, dialog.transform.parent);
        Assert.Equal(Vector3.zero, dialog.transform.localScale);
        Step(0.15f);
        AssertScale(Ease.Spring(MathF.Sin(0.5f)), dialog);
        Step(0.16f);
        Assert.Equal(Vector3.one, dialog.transform.localScale);
        Assert.Equal(1, shown);

        Dialog.Hide(DialogState.CANCEL, null);
        Step(0.1f);
        AssertScale(MathF.Cos(0.5f), dialog);
        Assert.Empty(m_closed);
        Step(0.11f);

        Assert.Equal(["a CANCEL"], m_closed);
        Assert.Null(Dialog.TargetDialog);
        Assert.False(Dialog.isShow);
        AssertRecycled(dialog);
        Assert.Empty(m_problems);
    }

    [Fact]
    public void ShowingASecondDialogWhileTheFirstOpensClosesTheFirstWithOKThenOpensTheSecond()
    {
        var a = NewDialog("a");
        var b = NewDialog("b");
        var bShown = false;
        Dialog.Show(a, true, OnClose);
        Step(0.1f);

        Dialog.Show(b, true, OnClose, _ => bShown = true);
        Assert.Same(b.GetComponent<UIDialogView>(), Dialog.NextDialog);
        Step(0.15f);
        Assert.Empty(m_closed);
        Step(0.06f);

        Assert.Equal(["a OK"], m_closed);
        Assert.Same(b.GetComponent<UIDialogView>(), Dialog.TargetDialog);
        Assert.Null(Dialog.NextDialog);
        Step(0.2f);
        Assert.False(bShown);
        Step(0.11f);
        Assert.True(bShown);
        Assert.Equal(1, m_manager.ModalCount);
    }

    [Fact]
    public void APendingDialogReplacedByAnotherIsRemovedAtOnceWithItsCallbacksAndTheNewerOneOpens()
    {
        var a = NewDialog("a");
        var b = NewDialog("b");
        var c = NewDialog("c");
        Dialog.Show(a, true, OnClose);
        Step(0.4f);
        Dialog.Show(b, true, OnClose);

        Dialog.Show(c, true, OnClose);

        Assert.Equal(["b OK"], m_closed);
        AssertRecycled(b);
        Step(0.25f);
        Assert.Equal(["b OK", "a OK"], m_closed);
        Assert.Same(c.GetComponent<UIDialogView>(), Dialog.TargetDialog);
    }

    [Fact]
    public void ThePendingDialogAskedForAgainStaysPendingInsteadOfBeingRecycled()
    {
        var a = NewDialog("a");
        var b = NewDialog("b");
        Dialog.Show(a, true, OnClose);
        Step(0.4f);
        Dialog.Show(b, true, OnClose);

        Dialog.Show(b, true, null);
        Step(0.25f);

        Assert.Equal(["a OK"], m_closed);
        Assert.Same(b.GetComponent<UIDialogView>(), Dialog.TargetDialog);
        Assert.Same(m_manager.DialogRoot, b.transform.parent);
    }

    [Fact]
    public void HidingWithNoDialogOnScreenCallsTheCallbackAtOnceWithNoSource()
    {
        var source = (UIDialogView?)NewDialog("sentinel").AddComponent<UIDialogView>();
        var state = DialogState.OK;

        Dialog.Hide(DialogState.CANCEL, (s, st) => (source, state) = (s, st));

        Assert.Null(source);
        Assert.Equal(DialogState.CANCEL, state);
    }

    [Fact]
    public void ADialogWithoutAnAnimationReportsShownAtOnceAndIsRemovedAtOnceOnHide()
    {
        var dialog = NewDialog("a");
        dialog.AddComponent<UIDialogView>().animType = ShowAnimType.none;
        var shown = false;

        Dialog.Show(dialog, false, OnClose, _ => shown = true);
        Assert.True(shown);
        Dialog.Hide(DialogState.CLOSE, null);

        Assert.Equal(["a CLOSE"], m_closed);
        Assert.False(Dialog.isShow);
    }

    [Fact]
    public void APositionDialogSlidesInFromHalfTheUIWidthAndBackOut()
    {
        var dialog = NewDialog("a");
        var view = dialog.AddComponent<UIDialogView>();
        view.animType = ShowAnimType.positionAnim;
        var distance = m_manager.size.x * 0.5f;

        Dialog.Show(dialog, false, OnClose);
        Assert.Equal(distance, dialog.transform.localPosition.x, Tolerance);
        Step(0.25f);
        Assert.Equal(distance * (1f - MathF.Sin(MathF.PI / 4f)), dialog.transform.localPosition.x, Tolerance);
        Step(0.26f);
        Assert.Equal(Vector3.zero, dialog.transform.localPosition);

        Dialog.Hide();
        Step(0.25f);
        Assert.Equal(distance * MathF.Sin(MathF.PI / 4f), dialog.transform.localPosition.x, Tolerance);
        Step(0.26f);
        Assert.Equal(["a OK"], m_closed);
    }

    [Fact]
    public void AModalDialogHoldsTheBackdropUntilItHasClosed()
    {
        Dialog.ShowMessage("hello", OnClose);
        Assert.Equal(1, m_manager.ModalCount);
        Assert.True(m_manager.ModalImage!.gameObject.activeSelf);
        Step(0.4f);

        Dialog.Hide();
        Step(0.1f);
        Assert.Equal(1, m_manager.ModalCount);
        Step(0.15f);

        Assert.Equal(0, m_manager.ModalCount);
        Assert.Equal(["messagebox(Clone) OK"], m_closed);
    }

    [Theory]
    [InlineData("ButtonOK", DialogState.OK)]
    [InlineData("ButtonClose", DialogState.CLOSE)]
    [InlineData("btn/ButtonCancel", DialogState.CANCEL)]
    public void EachMessageBoxButtonClosesTheBoxWithItsState(string button, DialogState expected)
    {
        Dialog.ShowMessage("Really?", OnClose, true, true);
        var box = Dialog.TargetDialog!.transform;
        Assert.Equal("Really?", box.Find("Text")!.GetComponent<Text>()!.text);
        Step(0.4f);

        box.Find(button)!.GetComponent<Button>()!.onClick.Invoke();
        Step(0.25f);

        Assert.Equal([$"messagebox(Clone) {expected}"], m_closed);
    }

    [Fact]
    public void TheFourArgumentFormShowsTheCloseButtonByShowCancelAndTheCancelButtonByShowClose()
    {
        Dialog.ShowMessage("one", null, true, false);
        var box = Dialog.TargetDialog!.transform;

        Assert.True(box.Find("ButtonClose")!.gameObject.activeSelf);
        Assert.False(box.Find("btn/ButtonCancel")!.gameObject.activeSelf);
    }

    [Fact]
    public void ARecycledMessageBoxShownByAShorterFormGetsTheTemplatesButtonsBack()
    {
        Dialog.ShowMessage("one", OnClose, false, false);
        Step(0.4f);
        Dialog.Hide();
        Step(0.25f);

        Dialog.ShowMessage("two");
        var box = Dialog.TargetDialog!.transform;

        Assert.Equal(1, m_templates.Made["messagebox"]);
        Assert.Equal("two", box.Find("Text")!.GetComponent<Text>()!.text);
        Assert.True(box.Find("ButtonClose")!.gameObject.activeSelf);
        Assert.True(box.Find("btn/ButtonCancel")!.gameObject.activeSelf);
    }

    [Fact]
    public void ShowingTheWaitingIndicatorTwiceMakesOneWithTheFirstMessageStretchedOverTheWaitingLayer()
    {
        Dialog.ShowWaiting("a");
        Dialog.ShowWaiting("b");

        var waiting = Dialog.Waiting!;
        var rect = (RectTransform)waiting.transform;
        Assert.Equal(1, m_templates.Made["waiting"]);
        Assert.Equal("a", waiting.transform.Find("Text")!.GetComponent<Text>()!.text);
        Assert.Same(m_manager.WaitingRoot, rect.parent);
        Assert.Equal((Vector2.zero, Vector2.one, Vector2.zero, Vector2.zero), (rect.anchorMin, rect.anchorMax, rect.offsetMin, rect.offsetMax));

        Dialog.CloseWaiting();
        Assert.Null(Dialog.Waiting);
        Assert.Equal(ObjectPool.Instance.transform, rect.parent);
        Dialog.ShowWaiting(null);
        Assert.Same(waiting, Dialog.Waiting);
        Assert.Equal("", waiting.transform.Find("Text")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void AWaitingIndicatorWhoseTemplateIsMissingCanBeAskedForAgain()
    {
        ObjectPool.TemplateSource = null;
        Dialog.ShowWaiting("a");
        Assert.Null(Dialog.Waiting);

        ObjectPool.TemplateSource = m_templates;
        Dialog.ShowWaiting("b");

        Assert.Equal("b", Dialog.Waiting!.transform.Find("Text")!.GetComponent<Text>()!.text);
        m_problems.Clear();
    }

    [Fact]
    public void AnAlertFadesInRisingHoldsThenFadesOutRisingOnAndIsRecycled()
    {
        Dialog.Alert("saved");
        var alert = Dialog.CurrentAlert!;
        var group = alert.GetComponent<CanvasGroup>()!;
        var bg = alert.transform.Find("bg")!;
        var quarter = MathF.Sin(MathF.PI / 4f);
        Assert.Same(m_manager.AlertRoot, alert.transform.parent);
        Assert.Equal("saved", bg.GetComponentInChildren<Text>()!.text);
        Assert.Equal((0f, -7f), (group.alpha, bg.localPosition.y));

        Step(0.05f);
        Assert.Equal(quarter, group.alpha, Tolerance);
        Assert.Equal(-(1.4f + quarter * (0.99f - 1.4f)) * 5f, bg.localPosition.y, Tolerance);
        Step(0.06f);
        Assert.Equal((0.9f, 0f, 1), (group.alpha, bg.localPosition.y, alert.Phase));
        Step(0.3f);
        Step(0.3f);
        Step(0.21f);
        Assert.Equal(2, alert.Phase);
        Step(0.1f);
        Assert.Equal(1f - quarter, group.alpha, Tolerance);
        Assert.Equal((1f + quarter) * 5f, bg.localPosition.y, Tolerance);
        Step(0.11f);

        Assert.Equal(0f, group.alpha);
        Assert.False(alert.IsPlaying);
        Assert.Null(Dialog.CurrentAlert);
        Assert.Equal(ObjectPool.Instance.transform, alert.transform.parent);
    }

    [Fact]
    public void ASecondAlertSendsTheFirstIntoItsFadeOutAndComesUpWhenTheFirstHasGone()
    {
        Dialog.Alert("one");
        var first = Dialog.CurrentAlert!;
        Step(0.05f);

        Dialog.Alert("two");
        Assert.Equal(2, first.Phase);
        Assert.Same(first, Dialog.CurrentAlert);
        Step(0.1f);
        Assert.Same(first, Dialog.CurrentAlert);
        Step(0.11f);

        var second = Dialog.CurrentAlert!;
        Assert.NotSame(first, second);
        Assert.Equal("two", second.GetComponentInChildren<Text>()!.text);
        Assert.Equal((true, 0), (second.IsPlaying, second.Phase));
        Assert.Equal(ObjectPool.Instance.transform, first.transform.parent);
    }

    [Fact]
    public void LuaOpensAMessageBoxAndItsCloseCallbackGetsTheViewAndTheState()
    {
        using var lua = new LuaState();
        lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);
        lua.DoString("""
            UI.Dialog.ShowMessage("from Lua", function(view, state) closed = view.name .. " " .. state end, false, true)
            """, "open");
        Step(0.4f);

        Dialog.TargetDialog!.transform.Find("btn/ButtonCancel")!.GetComponent<Button>()!.onClick.Invoke();
        Step(0.25f);

        Assert.Equal($"messagebox(Clone) {(int)DialogState.CANCEL}", lua.DoString("return closed", "check")[0]);
        Assert.Equal(false, lua.DoString("return UI.Dialog.isShow", "check")[0]);
    }

    [Fact]
    public void ACloseCallbackThatFailsIsLoggedAndTheNextDialogStillOpens()
    {
        var a = NewDialog("a");
        var b = NewDialog("b");
        Dialog.Show(a, true, (_, _) => throw new InvalidOperationException("broken callback"));
        Step(0.4f);

        Dialog.Show(b);
        Step(0.25f);

        Assert.Same(b.GetComponent<UIDialogView>(), Dialog.TargetDialog);
        Assert.Contains(m_problems, p => p.Contains("broken callback", StringComparison.Ordinal));
        m_problems.Clear();
    }

    static GameObject NewDialog(string name) => new(name, typeof(RectTransform));

    // A dialog the pool did not make is destroyed when it is recycled, at the end of the frame.
    void AssertRecycled(GameObject dialog)
    {
        Step(0f);
        Assert.False(Object.IsAlive(dialog));
    }

    static void AssertScale(float k, GameObject dialog)
    {
        Assert.Equal(k, dialog.transform.localScale.x, Tolerance);
        Assert.Equal(k, dialog.transform.localScale.y, Tolerance);
        Assert.Equal(1f, dialog.transform.localScale.z);
    }

    void OnClose(UIDialogView? source, DialogState state) => m_closed.Add($"{source?.name} {state}");

    void Step(float seconds) => m_session.Host.Step(seconds);

    void Record(string condition, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception or LogType.Warning)
            m_problems.Add($"{type}: {condition}");
    }
}
