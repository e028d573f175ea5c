namespace Ky.Engine.Core;

/// <summary>Whether <see cref="GameObject.SendMessage(string, object?, SendMessageOptions)"/> logs an error when nothing receives the message.</summary>
public enum SendMessageOptions
{
    RequireReceiver = 0,
    DontRequireReceiver = 1,
}
