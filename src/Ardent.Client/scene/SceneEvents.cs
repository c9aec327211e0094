using Ardent.Client.SceneHelpers;

namespace Ardent.Client.Common;

public static partial class EventUtils
{
    /// <summary>A physics object known to the scripts entered or left a trigger.</summary>
    public delegate void EventPhysical(TablePhysical physical);
}
