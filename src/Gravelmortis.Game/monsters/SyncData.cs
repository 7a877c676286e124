using System.Numerics;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;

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

    /// <summary>The owner's side: takes the body's pose and animator flags and writes them in stream order.</summary>
    public void Write(NetStream stream, Transform body, Animator? animator)
    {
        pos = body.Position;
        qu = body.Rotation;
        if (animator != null)
        {
            animatorSpeed = animator.Speed;
            isAware = animator.GetBool(MonsterAnimator.IsAware);
            speed = animator.GetFloat(MonsterAnimator.Speed);
            sprint = animator.GetBool(MonsterAnimator.Sprint);
            attack = animator.GetBool(MonsterAnimator.Attack);
        }
        stream.SendNext(pos);
        stream.SendNext(qu);
        stream.SendNext(animatorSpeed);
        stream.SendNext(speed);
        stream.SendNext(isAware);
        stream.SendNext(sprint);
        stream.SendNext(attack);
    }

    /// <summary>A copy's side: reads the fields in stream order and hands the flags to its animator.</summary>
    public void Read(NetStream stream, Animator? animator)
    {
        pos = stream.ReceiveNext<Vector3>();
        qu = stream.ReceiveNext<Quaternion>();
        animatorSpeed = stream.ReceiveNext<float>();
        speed = stream.ReceiveNext<float>();
        isAware = stream.ReceiveNext<bool>();
        sprint = stream.ReceiveNext<bool>();
        attack = stream.ReceiveNext<bool>();
        if (animator == null) return;
        animator.Speed = animatorSpeed;
        animator.SetFloat(MonsterAnimator.Speed, speed);
        animator.SetBool(MonsterAnimator.Sprint, sprint);
        animator.SetBool(MonsterAnimator.IsAware, isAware);
        animator.SetBool(MonsterAnimator.Attack, attack);
    }
}
