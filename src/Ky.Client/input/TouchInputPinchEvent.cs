
namespace Ky.Input;

/// <summary>The change in pixels of the distance between two fingers in a frame: positive when they move apart.</summary>
public delegate void TouchInputPinchEvent(float d);
