namespace Ky.Engine.UI;

/// <summary>The common base of every interface through which a component receives events from the <see cref="EventSystem"/>.</summary>
public interface IEventSystemHandler
{
}
