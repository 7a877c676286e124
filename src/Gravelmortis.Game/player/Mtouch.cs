using System.Numerics;

namespace Gravelmortis.Game.Player;

/// <summary>One finger tracked on a touch pad: where it went down, how far it moved and when.</summary>
public sealed class Mtouch
{
    /// <summary>Finger id being tracked; -1 = none.</summary>
    public int fID = -1;
    /// <summary>Where the finger went down (look and zoom pads: its position in the previous frame).</summary>
    public Vector2 begin;
    public Vector2 end;
    /// <summary>Move pad: total displacement from <see cref="begin"/>; look and zoom pads: motion since the previous frame. Pixels, y up.</summary>
    public Vector2 delta;
    /// <summary>Real time the finger went down.</summary>
    public float tStamp;
    /// <summary>Real time a finger on this pad was last lifted.</summary>
    public float lastEnded;
}
