using System.Collections;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Protocol;

namespace Gravelmortis.Game.Weapons;

/// <summary>
/// Equips a soldier body with the weapons of its configuration (one pistol, one rifle), switches
/// between them with timed animations, swaps in picked-up weapons and collects their wear. The owner
/// sends its weapon configuration to every client so each copy of the body carries the same guns.
/// </summary>
public sealed class WeaponManager : Component
{
    const int PistolSlot = WeaponModel.PistolSlot, RifleSlot = WeaponModel.RifleSlot, SecondRifleSlot = 2;
    const float FromPistolWait = 0.6f;
    const float SwitchStepWait = 0.7f;
    const float PickupGripWait = 0.3f;
    const int BotStartingRifles = 4;

    // Configuration.
    /// <summary>Where rifle models are attached.</summary>
    public Transform RiflesHolder = null!;
    /// <summary>Where pistol models are attached.</summary>
    public Transform PistolHolder = null!;

    // State.
    /// <summary>Carried weapons by slot: [0] pistol, [1] rifle.</summary>
    public SceneObject?[] pickedWeapons = new SceneObject?[2];
    public int pistol_ID;
    public int rifle1_ID = -1;
    /// <summary>A second rifle is known to the configuration but carries no model.</summary>
    public int rifle2_ID = -1;
    /// <summary>Slot in hand: 0 pistol, 1 first rifle, 2 second rifle.</summary>
    public int weaponNumber;
    public bool isReady;
    /// <summary>The body is owned by this client.</summary>
    public bool isLocalPlayer = true;

    NetView? view;
    ZPlayerInput input = null!;
    PlayerMovement? movement;
    Animator? animator;
    PlayerConfigStorage config = null!;
    /// <summary>One model template per configuration entry (null where none is registered).</summary>
    Template?[] models = [];

    bool IsLocalHuman => isLocalPlayer && !IsBot;
    bool IsBot => input.isAI || config.isAI;

    protected override void Start()
    {
        view = GetComponent<NetView>();
        input = GetComponent<ZPlayerInput>() ?? GameObject.AddComponent<ZPlayerInput>();
        animator = GetComponentInChildren<Animator>();
        movement = GetComponent<PlayerMovement>();
        config = GetComponent<PlayerConfigStorage>() ?? GameObject.AddComponent<PlayerConfigStorage>();
        pickedWeapons = new SceneObject?[2];

        isLocalPlayer = view == null || view.IsMine;
        if (isLocalPlayer)
        {
            var rnd = -1;
            if (IsBot)
            {
                rnd = Rng.Range(0, BotStartingRifles);
                config.wConf_DisableAll();
                config.wConf_StateByIndex(rnd, true);
                config.wConf_StateByIndex(config.wConfLastRifleIndex() + 1, true);
            }
            if (view != null) view.RPC(nameof(RPC_SetWeapons), RpcTarget.All, config.wConfToB64(), rnd);
            else StartRoutine(SetWeapons(null, rnd));
        }
        isReady = true;
    }

    protected override void Update()
    {
        if (isReady && input.GetButtonDown(ButtonNames.Weapon)) SwitchToNextWeapon();
    }

    // ----- operations -----

    /// <summary>
    /// Records a gun's wear for the match; <paramref name="save"/> also saves the profile. Once the round is
    /// over its wear is booked, so a shot after the end (the results still up) records nothing.
    /// </summary>
    public void weaponDegradeCollect(int index, float amount, bool save)
    {
        if (!IsLocalHuman || index < 0 || Match.PlayerSpawn.mpRoundFinished) return;
        config.wConf_SetDegradeTemp(index, amount);
        if (save) config.SavePlayerConfig("WeaponManager: weaponDegradeCollect");
    }

    /// <summary>Equips configuration entry <paramref name="number"/>, if it really is the weapon named.</summary>
    public void MSG_WeaponPicked(string name, int number)
    {
        WeaponStruct entry;
        try
        {
            entry = config.wConf_GET(number);
        }
        catch (IndexOutOfRangeException)
        {
            Log.Error("Wrong weapon name! " + name + " != entry " + number);
            return;
        }
        if (name != entry.name)
        {
            Log.Error("Wrong weapon name! " + name + " != " + entry.name);
            return;
        }
        var slot = entry.slot switch
        {
            SecondRifleSlot => rifle2_ID = 2,
            RifleSlot => RifleSlot,
            PistolSlot => pistol_ID,
            _ => -1,
        };
        // A rifle whose model is missing is not carried: there would be nothing to switch to.
        if (slot == RifleSlot && FindModel(entry) != null) rifle1_ID = 1;
        config.wConf_StateByIndex(number, true);
        StartRoutine(TakePicked(slot, number));
    }

    public void InstantiateRandomWeapon(int rnd) => MSG_WeaponPicked(config.wConf_GET(rnd).name, rnd);

    /// <summary>Cycles the weapon in hand: pistol, first rifle, second rifle.</summary>
    public void SwitchToNextWeapon()
    {
        switch (weaponNumber)
        {
            case SecondRifleSlot: StartSwitch(SecondRifleSlot, PistolSlot); break;
            case RifleSlot: StartSwitch(RifleSlot, rifle2_ID >= 0 ? SecondRifleSlot : PistolSlot); break;
            default:
                if (rifle1_ID >= 0) StartSwitch(PistolSlot, RifleSlot);
                else if (rifle2_ID >= 0) StartSwitch(PistolSlot, SecondRifleSlot);
                break;
        }
    }

    /// <summary>Puts the left hand on the model's "LHandIK" grip, or frees it.</summary>
    public void SetWeaponIKTransform(Transform? t)
    {
        if (movement != null) movement.LHandIK_Weapon = t?.FindDeep("LHandIK");
    }

    /// <summary>The gun in hand, if any.</summary>
    public GunShootingBase? ActiveGun => ModelIn(weaponNumber)?.GetComponentInChildren<GunShootingBase>();

    // ----- RPC -----

    [NetRpc]
    public void RPC_SetWeapons(string str, int rnd, NetMessageInfo info)
    {
        if (!info.FromController)
        {
            Log.Warning("WeaponManager: " + Name + " ignores weapons from " + info.Sender + ", who does not control it");
            return;
        }
        StartRoutine(SetWeapons(str, rnd));
    }

    // ----- routines -----

    IEnumerator SetWeapons(string? str, int rnd)
    {
        while (!isReady) yield return null;
        if (!isLocalPlayer && !IsBot && str != null) config.wConfFromB64(str);

        var count = config.wConf_Length();
        models = new Template?[count];
        for (var i = 0; i < count; i++) models[i] = FindModel(config.wConf_GET(i));
        for (var i = 0; i < count; i++) ParseWeapon(i);

        if (rnd < 0) StartSwitch(PistolSlot, RifleSlot);
        else InstantiateRandomWeapon(rnd);
    }

    void ParseWeapon(int index)
    {
        var entry = config.wConf_GET(index);
        if (!entry.en) return;
        switch (entry.slot)
        {
            case SecondRifleSlot: rifle2_ID = 2; break;
            case RifleSlot:
                // A rifle whose model is missing is not carried: there would be nothing to switch to.
                if (CreateModel(RifleSlot, index) != null) rifle1_ID = 1;
                break;
            case PistolSlot: CreateModel(PistolSlot, index); break;
        }
    }

    /// <summary>Builds entry <paramref name="index"/>'s model in its slot, replacing what was there; shown only if the slot is in hand.</summary>
    SceneObject? CreateModel(int slot, int index)
    {
        if (slot is not (PistolSlot or RifleSlot)) return null;
        var old = pickedWeapons[slot];
        if (old != null) Destroy(old);
        pickedWeapons[slot] = null;
        var template = index < models.Length ? models[index] : FindModel(config.wConf_GET(index));
        if (template == null) return null;
        var model = Instantiate(template, slot == PistolSlot ? PistolHolder : RiflesHolder);
        model.SetActive(weaponNumber == slot);
        pickedWeapons[slot] = model;
        model.GetComponentInChildren<GunShootingBase>(includeInactive: true)?.SetupParameters(config.wConf_GET(index), index);
        return model;
    }

    static Template? FindModel(WeaponStruct entry)
    {
        var path = WeaponModel.PathOf(entry.slot, entry.prefab);
        var template = Templates.Find(path);
        if (template == null && entry.en) Log.Error("WeaponManager: no weapon model at " + path);
        return template;
    }

    SceneObject? ModelIn(int slot) => slot is PistolSlot or RifleSlot ? pickedWeapons[slot] : null;

    void StartSwitch(int from, int to)
    {
        if (to == RifleSlot && from == PistolSlot && rifle1_ID < 0) return;
        if (to == SecondRifleSlot && from == PistolSlot && rifle2_ID < 0) return;
        if (isLocalPlayer) input.forbidShoot = true;
        StartRoutine(Switch(from, to));
    }

    IEnumerator Switch(int from, int to)
    {
        weaponNumber = to;
        animator?.SetTrigger(SoldierAnimator.SwitchWeapon);
        SetWeaponIKTransform(null);
        yield return new WaitSeconds(from == PistolSlot ? FromPistolWait : SwitchStepWait);
        ModelIn(from)?.SetActive(false);
        if (from == SecondRifleSlot && to == PistolSlot) ModelIn(RifleSlot)?.SetActive(false);
        var shown = ModelIn(to);
        shown?.SetActive(true);
        animator?.SetFloat(SoldierAnimator.WeaponNumber, to);
        yield return new WaitSeconds(SwitchStepWait);
        SetWeaponIKTransform(shown?.Transform);
        if (movement != null) movement.weaponType = ActiveGun?.weaponType ?? WeaponTypeEnum.semi;
        yield return new WaitSeconds(SwitchStepWait);
        if (isLocalPlayer) input.forbidShoot = false;
    }

    IEnumerator TakePicked(int slot, int number)
    {
        if (slot < 0) yield break;
        if (weaponNumber == slot)
        {
            animator?.SetTrigger(SoldierAnimator.SwitchWeapon);
            SetWeaponIKTransform(null);
            yield return new WaitSeconds(SwitchStepWait);
            var model = CreateModel(slot, number);
            animator?.SetFloat(SoldierAnimator.WeaponNumber, slot);
            yield return new WaitSeconds(PickupGripWait);
            SetWeaponIKTransform(model?.Transform);
            yield break;
        }
        if (CreateModel(slot, number) == null && slot != SecondRifleSlot) yield break;
        StartSwitch(weaponNumber, slot);
    }
}
