/*
 * Drives the event system the way a player would: mouse input is injected, then Host.Step runs a
 * frame in which it is handled. Targets built here carry an EventRecorder, whose static log the
 * tests read afterwards.
 */
using Ky.Engine.Core;
using Ky.Engine.InputSystem;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

/// <summary>A UI host with an event system, and helpers that play the mouse one frame at a time.</summary>
public abstract class PointerFixture : UIFixture
{
    protected PointerFixture()
    {
        // The log is static and outlives a test, while xUnit builds a new fixture for each one, so
        // clearing it here keeps earlier events out.
        EventRecorder.Log.Clear();
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    protected EventSystem Events { get; }

    protected static List<string> Log => EventRecorder.Log;

    protected static Canvas NewInteractiveCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = NewCanvas(name, sortingOrder);
        canvas.gameObject.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    protected static EventRecorder NewTarget(string name, Component parent, Vector2 position, Vector2 size)
    {
        var image = NewGraphic<Image>(name, parent, position, size);
        return image.gameObject.AddComponent<EventRecorder>();
    }

    /// <summary>The log's entries that are not the selection's once-a-frame updates.</summary>
    protected static List<string> Heard() => Log.Where(static e => !e.EndsWith(".UpdateSelected", StringComparison.Ordinal)).ToList();

    protected void MoveTo(Vector2 position)
    {
        InputInjector.SetMousePosition(position);
        Host.Step();
    }

    protected void Press()
    {
        InputInjector.PressMouseButton(0);
        Host.Step();
    }

    protected void Release()
    {
        InputInjector.ReleaseMouseButton(0);
        Host.Step();
    }

    /// <summary>
    /// Takes three frames. The move comes first so that the press finds the pointer already in
    /// place, and press and release fall in separate frames.
    /// </summary>
    protected void ClickAt(Vector2 position)
    {
        MoveTo(position);
        Press();
        Release();
    }
}
