using System.Numerics;

namespace Gravelmortis.Game.Player;

public sealed partial class PlayerMovement
{
    /// <summary>
    /// The pose a soldier body last sent or received: where it stands and faces, where its camera anchor
    /// is, and the sprint edges. (A monster's stream record is the other <c>SyncData</c>, in monsters.)
    /// </summary>
    public sealed class SyncData
    {
        public bool sprintDown;
        public bool sprintUp;
        public Vector3 pos;
        public Quaternion qu = Quaternion.Identity;
        public Vector3 campos;
        public Quaternion camqu = Quaternion.Identity;
    }
}
