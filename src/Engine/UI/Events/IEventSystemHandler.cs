namespace Palmstorm.Engine.UI;

/// <summary>Marker for components that take pointer events; the nearest object up the hierarchy with a handler of the event's kind gets it.</summary>
public interface IEventSystemHandler
{
}
