using Ky.Engine.Core;
using Ky.Engine.Input;
using Ky.Engine.Platform;
using Raylib_cs;

namespace Ky.Desktop;

/// <summary>
/// Reads raylib's mouse and keyboard once a frame into the engine's input queue. raylib polls state, so a press
/// and release inside one frame is not seen; keys and typed characters come from raylib's queues, which keep
/// fast taps. Positions turn from raylib's top-left pixels into the engine's bottom-left ones.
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
        var mouse = new Vector2(raw.X, Screen.height - raw.Y);
        if (mouse != m_mouse)
        {
            m_mouse = mouse;
            InputInjector.SetMousePosition(mouse);
        }
        for (var i = 0; i < s_buttons.Length; i++)
        {
            var down = Raylib.IsMouseButtonDown(s_buttons[i]);
            if (down == m_buttonsDown[i])
                continue;
            m_buttonsDown[i] = down;
            if (down)
                InputInjector.PressMouseButton(i);
            else
                InputInjector.ReleaseMouseButton(i);
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0f || wheel.Y != 0f)
            InputInjector.Scroll(new Vector2(wheel.X, wheel.Y));
        PollKeys();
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
