
namespace Ky.Input;

/// <summary>The back button: Android's back key, and Escape on the desktop.</summary>
public delegate void BackButtonEvent();
