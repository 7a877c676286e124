using System.Numerics;

namespace Gravelmortis.Game.Monsters;

/// <summary>The state a monster's owner streams to the other clients.</summary>
public sealed class SyncData
{
    public Vector3 pos;
    public Quaternion qu = Quaternion.Identity;
    public float animatorSpeed = 20f;
    public bool isAware;
    public bool sprint;
    public bool attack;
    public float speed = 20f;
}
