namespace Gravelmortis.Protocol;

/// <summary>
/// What a client says when it connects: our protocol's mark and revision, and the game-version string.
/// Clients of different game versions are kept apart by the server (their own lobby and rooms).
/// </summary>
public sealed record Handshake(string GameVersion)
{
    public const int Magic = 0x4C565247; // "GRVL"
    public const int Revision = 1;

    public void Write(WireWriter w)
    {
        w.Int(Magic);
        w.Int(Revision);
        w.String(GameVersion);
    }

    /// <summary>The handshake, or null when the bytes are not ours or of another revision.</summary>
    public static Handshake? TryRead(ReadOnlySpan<byte> data)
    {
        try
        {
            var r = new WireReader(data);
            if (r.Int() != Magic || r.Int() != Revision) return null;
            var version = r.String(256);
            r.End();
            return new Handshake(version);
        }
        catch (WireFormatException)
        {
            return null;
        }
    }
}
