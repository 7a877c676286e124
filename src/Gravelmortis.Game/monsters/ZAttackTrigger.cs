using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Monsters;

/// <summary>A zombie's hand: it hurts a soldier it touches, but only while the zombie is attacking.</summary>
public sealed class ZAttackTrigger : Component
{
    public Animator? animObj;
    Collider? volume;

    /// <summary>A hand hurts soldiers only: its trigger reports their layer and is never tested against the zombie's own body or the scenery.</summary>
    protected override void Awake()
    {
        volume = GetComponent<Collider>();
        if (volume != null) volume.TriggerLayers = 1 << Layers.Player;
    }

    protected override void Start() => animObj = GetComponentInParent<Animator>();

    /// <summary>The volume is only out while the zombie attacks: a horde of idle hands costs the physics nothing.</summary>
    protected override void LateUpdate()
    {
        var attacking = animObj != null && animObj.GetBool(MonsterAnimator.Attack);
        if (volume != null && volume.Enabled != attacking) volume.Enabled = attacking;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != Layers.Player || animObj == null || !animObj.GetBool(MonsterAnimator.Attack)) return;
        // The soldier's health decides what the blow does.
        other.GetComponentInParent<AttackHandler>()?.toGetHit(animObj.Transform);
    }
}
