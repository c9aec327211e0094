namespace Ardent.Engine.UI;

public sealed class EventSystem : Behaviour
{
    internal void Process() { }
}
