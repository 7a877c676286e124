namespace Gravelmortis.Protocol;

/// <summary>Sizes no message may exceed; the server drops what breaks them, the client refuses to send it.</summary>
public static class WireLimits
{
    /// <summary>Largest message a client may send (a stream batch included).</summary>
    public const int MaxClientMessageBytes = 16 * 1024;
    public const int MaxStringBytes = 4096;
    public const int MaxArrayLength = 1024;
    public const int MaxTableEntries = 256;
    public const int MaxKeyBytes = 128;
    public const int MaxRpcArguments = 32;
    public const int MaxRoomNameBytes = 128;
    public const int MaxPlayersPerRoom = 32;
}
