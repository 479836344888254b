namespace Engine.UI;

/// <summary>Marks a component that hears pointer events from the event system.</summary>
public interface IEventSystemHandler
{
}
