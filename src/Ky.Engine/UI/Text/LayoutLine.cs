namespace Ky.Engine.UI;

/// <summary>
/// One line of laid-out text: characters <paramref name="Start"/> to <paramref name="End"/> (exclusive). In device
/// pixels: <paramref name="Width"/> up to its last drawn character (hanging spaces left out), <paramref name="PenEnd"/>
/// the pen after its last character, <paramref name="Height"/> the line box, <paramref name="Baseline"/> the
/// baseline's depth below the line's top.
/// </summary>
internal readonly record struct LayoutLine(int Start, int End, float Width, float PenEnd, float Height, float Baseline);
