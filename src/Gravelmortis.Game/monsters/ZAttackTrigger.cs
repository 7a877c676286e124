using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Monsters;

/// <summary>
/// A zombie's hand: it hurts a soldier it touches, but only while the zombie is attacking and only when
/// nothing solid stands between the zombie's body and the soldier (a hand's volume can reach through a
/// thin wall; the blow cannot).
/// </summary>
public sealed class ZAttackTrigger : Component
{
    static readonly int SceneryMask = 1 << Layers.Default;

    public Animator? animObj;
    Collider? volume;
    /// <summary>Where the blow comes from: the body's chest (where bots aim), else the animated body.</summary>
    Transform? chest;

    /// <summary>A hand hurts soldiers only: its trigger reports their layer and is never tested against the zombie's own body or the scenery.</summary>
    protected override void Awake()
    {
        volume = GetComponent<Collider>();
        if (volume != null) volume.TriggerLayers = 1 << Layers.Player;
    }

    protected override void Start()
    {
        animObj = GetComponentInParent<Animator>();
        chest = BaseCreatureManager.Of(GameObject)?.GetComponentInChildren<NPCStack>(true)?.Transform ?? animObj?.Transform;
    }

    /// <summary>The volume is only out while the zombie attacks: a horde of idle hands costs the physics nothing.</summary>
    protected override void LateUpdate()
    {
        var attacking = animObj != null && animObj.GetBool(MonsterAnimator.Attack);
        if (volume != null && volume.Enabled != attacking) volume.Enabled = attacking;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != Layers.Player || animObj == null || !animObj.GetBool(MonsterAnimator.Attack)) return;
        if (!Reaches(other)) return;
        // The soldier's health decides what the blow does.
        other.GetComponentInParent<AttackHandler>()?.toGetHit(animObj.Transform);
    }

    /// <summary>Whether the way from the zombie's chest to the touched part of the soldier is free of scenery.</summary>
    bool Reaches(Collider soldier)
    {
        if (chest == null) return true;
        var from = chest.Position;
        var to = soldier.Bounds.Center - from;
        var distance = to.Length();
        return distance < 1e-3f || !Physics.Raycast(from, to / distance, distance, SceneryMask, QueryTriggerInteraction.Ignore);
    }
}
