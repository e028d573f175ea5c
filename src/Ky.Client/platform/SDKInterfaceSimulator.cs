using Ky.Diagnostics;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;

namespace Ky.Platform;

/// <summary>
/// A channel SDK for desktop runs that answers as a phone's would: login, account switch, logout and exit send their
/// answers, in the next frame, as JSON text messages to "SDKCallback" (see docs/platform.md for the forms); a payment
/// opens a "simulated payment" dialog whose OK pays and whose Cancel refuses; copying puts the text on the clipboard.
/// The rest is the silent default's.
/// </summary>
public sealed class SDKInterfaceSimulator : SDKInterfaceDefault
{
    int m_player = 1;

    /// <summary>The number of the simulated player logged in; an account switch moves to the next one.</summary>
    public int Player => m_player;

    public override void Login() => Send(SimulatedSdkMessage.Login("login", m_player, false));

    public override void SwitchLogin()
    {
        m_player++;
        Send(SimulatedSdkMessage.Login("switchAccount", m_player, true));
    }

    public override bool Logout()
    {
        Send(SimulatedSdkMessage.Done("logout"));
        return true;
    }

    public override void SubmitGameData(string msg)
    {
    }

    public override bool SDKExit()
    {
        Send(SimulatedSdkMessage.Done("exit"));
        return true;
    }

    public override void Pay(string data)
    {
        var order = data ?? "";
        SimulatedPaymentDialog.Open(order, paid => Send(SimulatedSdkMessage.Payment(order, paid)));
    }

    public override void onClickCopy(string clipText)
    {
        if (EngineHost.Current is not { } host || !host.Backend.Services.TryGet<IClipboard>(out var clipboard))
            return;
        try
        {
            clipboard.SetText(clipText ?? "");
        }
        catch (ArgumentException failure)
        {
            Helper.LogError(failure.Message);
        }
    }

    // A phone answers after the call has returned, never inside it: the script that asked sees the answer from a later frame.
    static void Send(string message) => MainThreadDispatcher.Post(() => Deliver(message));

    static void Deliver(string message)
    {
        if (GameObject.Find("/" + SDKCallback.ObjectName) is not { } receiver)
        {
            Helper.LogWarning($"The simulated SDK's answer found no \"{SDKCallback.ObjectName}\" object: {message}");
            return;
        }
        receiver.SendMessage(SDKCallback.MethodName, message);
    }
}
