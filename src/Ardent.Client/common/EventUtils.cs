using System.Numerics;

namespace Ardent.Client.Common;

/// <summary>
/// The single-method callback types shared by the subsystems; the scripts may pass Lua functions for any of them.
/// Partial so that the callbacks whose argument types belong to later subsystems can be declared beside them.
/// </summary>
public static partial class EventUtils
{
    public delegate void Event();

    public delegate void EventWithFloat(float value);

    public delegate void EventWithInt(int value);

    public delegate void EventWithByte(byte[] bytes);

    public delegate void EventWithParam(object? param);

    public delegate void EventWithString(string text);

    public delegate void EventWithBool(bool value);

    public delegate void EventWithVector2(Vector2 value);

    /// <summary>One message from the game server: downlink serial, protocol id, payload.</summary>
    public delegate void SocketDispatchEvent(long dlSn, int protoId, byte[] bytes);
}
