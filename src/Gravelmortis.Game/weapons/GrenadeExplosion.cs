using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Weapons;

/// <summary>
/// The networked explosive: a hand grenade or an air-strike bomb. The thrower's client owns it and
/// streams where it is; when it goes off it blasts every soldier, zombie and creature in its radius
/// on every client, each client on its own copies of them.
/// </summary>
public sealed class GrenadeExplosion : Component, INetStreamed
{
    const float TimedDelay = 3f;
    const float EffectSeconds = 6f;
    const float LingerSeconds = 3f;
    const float FollowShare = 0.5f;

    // Configuration.
    /// <summary>The explosion effect.</summary>
    public Template? particleSfx;
    /// <summary>Layers the blast reaches.</summary>
    public int lm = Layers.Everything;
    /// <summary>Goes off <see cref="ignitorDelay"/> after its first contact, instead of 3 s after it was made.</summary>
    public bool contactExploder;
    public float radius = 8.05f;
    public float energy = 80f;
    public float ignitorDelay;
    /// <summary>An air-strike bomb.</summary>
    public bool isArstrike;

    // State.
    /// <summary>Roster slot of the thrower.</summary>
    public int OwnerID = -1;
    /// <summary>Where the owner last said the grenade is.</summary>
    public Vector3 lerpedPos;
    /// <summary>The explosion has been armed.</summary>
    public bool runOnce;

    AudioSource? soundSfx;
    NetView? view;

    bool IsMine => view == null || view.IsMine;

    protected override void Start()
    {
        soundSfx = GetComponentInChildren<AudioSource>();
        view = GetComponent<NetView>();
        lerpedPos = Transform.Position;
        // A thrown grenade carries the thrower's radius and damage.
        if (view?.InstantiationData is [float thrownRadius, float thrownEnergy, ..])
        {
            radius = thrownRadius;
            energy = thrownEnergy;
        }
        // A copy follows the owner's stream instead of falling on its own.
        if (!IsMine && GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        if (!contactExploder) Arm(TimedDelay);
    }

    protected override void Update()
    {
        if (!IsMine) Transform.Position = Vector3.Lerp(Transform.Position, lerpedPos, FollowShare);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (contactExploder) Arm(ignitorDelay);
    }

    public void setOwner(int oid) => OwnerID = oid;

    public void OnNetStream(NetStream stream)
    {
        if (stream.IsWriting)
        {
            var p = Transform.Position;
            stream.SendNext(p.X);
            stream.SendNext(p.Y);
            stream.SendNext(p.Z);
            stream.SendNext(OwnerID);
            return;
        }
        lerpedPos = new Vector3(stream.ReceiveNext<float>(), stream.ReceiveNext<float>(), stream.ReceiveNext<float>());
        OwnerID = stream.ReceiveNext<int>();
    }

    void Arm(float delay)
    {
        if (runOnce) return;
        runOnce = true;
        StartRoutine(Explode(delay));
    }

    IEnumerator Explode(float delay)
    {
        yield return new WaitSeconds(delay);
        if (PlayerSpawn.mpRoundFinished) yield break;

        var centre = Transform.Position;
        if (particleSfx != null) Destroy(Instantiate(particleSfx, centre, Quaternion.Identity), EffectSeconds);
        soundSfx?.Play();
        foreach (var model in GetComponentsInChildren<MeshRenderer>()) model.Enabled = false;
        yield return WaitPhysicsStep.Instance;

        if (!isArstrike && OwnerID == -1) Log.Error("Grenade WRONG owner ID!");
        foreach (var collider in Physics.OverlapSphere(centre, radius, lm))
        {
            if (!collider.IsDestroyed) Blast(collider.GameObject, centre);
            yield return WaitPhysicsStep.Instance;
        }

        yield return new WaitSeconds(LingerSeconds);
        if (!IsMine) yield break;
        if (view != null && view.IsNetworkInstantiated) NetSession.Current.Destroy(GameObject);
        else Destroy(GameObject);
    }

    /// <summary>One collider's share of the blast: a body with several colliders in range takes one per collider.</summary>
    void Blast(SceneObject part, Vector3 centre)
    {
        if (isArstrike)
        {
            part.GetComponentInParent<ZombieManager>()?.AirstrikeExplosion(centre);
            return;
        }
        if (part.GetComponentInParent<AttackHandler>() is { } soldier) soldier.GrenadeExplosion(OwnerID, centre, energy);
        else BaseCreatureManager.Of(part)?.GrenadeExplosion(OwnerID, centre, energy);
    }
}
