using Ky.Engine.Core;
using Ky.Engine.InputSystem;
using Ky.Engine.Platform;
using Raylib_cs;

namespace Ky.Desktop;

/// <summary>
/// Reads raylib's mouse and keyboard once a frame into the engine's input queue. Mouse buttons come from
/// <see cref="MouseButtonEvents"/> where it could be installed, press and release in order, so a click inside one
/// frame is kept; elsewhere from raylib's button state, which loses such a click. Keys and typed characters come
/// from raylib's queues, which keep fast taps. The pointer is the centre of the pixel under it, from the window's
/// bottom-left corner: the pixels at the edges of a picture are inside it, not on its border.
/// </summary>
internal sealed class DesktopInput
{
    static readonly MouseButton[] s_buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    readonly bool[] m_buttonsDown = new bool[s_buttons.Length];
    readonly HashSet<KeyboardKey> m_keysDown = [];
    readonly List<KeyboardKey> m_released = [];
    Vector2 m_mouse = new(float.NaN, float.NaN);

    internal void Poll()
    {
        var raw = Raylib.GetMousePosition();
        var mouse = new Vector2(MathF.Floor(raw.X) + 0.5f, Screen.height - MathF.Floor(raw.Y) - 0.5f);
        if (mouse != m_mouse)
        {
            m_mouse = mouse;
            InputInjector.SetMousePosition(mouse);
        }
        while (MouseButtonEvents.TryTake(out var button, out var pressed))
        {
            if (button < s_buttons.Length)
                SetButton(button, pressed);
        }
        // The state has the last word: it also covers a window whose button events could not be followed.
        for (var i = 0; i < s_buttons.Length; i++)
            SetButton(i, Raylib.IsMouseButtonDown(s_buttons[i]));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0f || wheel.Y != 0f)
            InputInjector.Scroll(new Vector2(wheel.X, wheel.Y));
        PollKeys();
    }

    void SetButton(int button, bool down)
    {
        if (down == m_buttonsDown[button])
            return;
        m_buttonsDown[button] = down;
        if (down)
            InputInjector.PressMouseButton(button);
        else
            InputInjector.ReleaseMouseButton(button);
    }

    void PollKeys()
    {
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            var code = KeyMap.ToKeyCode(key);
            if (code != KeyCode.None && m_keysDown.Add(key))
                InputInjector.PressKey(code);
        }
        foreach (var key in m_keysDown)
        {
            if (!Raylib.IsKeyDown(key))
                m_released.Add(key);
        }
        foreach (var key in m_released)
        {
            m_keysDown.Remove(key);
            InputInjector.ReleaseKey(KeyMap.ToKeyCode(key));
        }
        m_released.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            InputInjector.TypeText(char.ConvertFromUtf32(c));
    }
}
