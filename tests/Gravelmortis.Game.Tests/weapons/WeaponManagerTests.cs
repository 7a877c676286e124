/*
 * Checks which weapons a soldier carries, how he switches between them and what a pickup replaces,
 * using the real weapon models. Each test calls Equip first; it adds the profile storage, lets the
 * test change the profile, and then adds the WeaponManager that reads it. Slot 0 of pickedWeapons
 * holds the pistol and slot 1 the rifle, and weaponNumber says which one is chosen. A switch
 * changes weaponNumber at once, while the models and the permission to fire follow over about two
 * seconds, so the tests step the clock to just before and just after each change.
 */
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Xunit;

namespace Gravelmortis.Game.Tests.Weapons;

/// <summary>A soldier body with the real weapon models; a fresh profile carries the machine gun and the Mak-38.</summary>
public sealed class WeaponManagerTests : GameTest
{
    /// <summary>
    /// Positions in the weapon configuration, as taken by wConf_GET and MSG_WeaponPicked; they are
    /// not slot numbers.
    /// </summary>
    const int MachineGun = 6, Pistol = 9, Ak47 = 3, Revolver = 10;

    /// <summary>
    /// Field initialisers run before the constructor body, so the weapon templates are registered
    /// before the soldier exists.
    /// </summary>
    readonly WeaponContentScope content = new();
    readonly HeadlessRunner run;
    readonly SceneObject body;
    readonly ZPlayerInput input;
    /// <summary>
    /// Both stay null until Equip has run.
    /// </summary>
    PlayerConfigStorage config = null!;
    WeaponManager manager = null!;

    public WeaponManagerTests()
    {
        run = TestWorld.Fresh();
        PrefsStore.Open(null);
        body = new SceneObject("Soldier");
        input = body.AddComponent<ZPlayerInput>();
    }

    protected override void Cleanup() => content.Dispose();

    /// <summary>
    /// The bot flag and the profile changes must be in place before the manager is added, because
    /// it chooses the starting weapons from them during the frames at the end.
    /// </summary>
    void Equip(Action<PlayerConfigStorage>? profile = null, bool bot = false)
    {
        input.isAI = bot;
        config = body.AddComponent<PlayerConfigStorage>(c => c.IsBot = () => bot);
        profile?.Invoke(config);
        manager = body.AddComponent<WeaponManager>(w =>
        {
            w.RiflesHolder = SceneObject.Create("RiflesHolder", body.Transform, default).Transform;
            w.PistolHolder = SceneObject.Create("PistolHolder", body.Transform, default).Transform;
        });
        run.Frames(2); // start, then the setup that waited for it
    }

    /// <summary>
    /// Numbers above 1 are read as the rifle slot, which keeps the index inside the two slots.
    /// </summary>
    SceneObject? InHand => manager.pickedWeapons[Math.Min(manager.weaponNumber, 1)];

    [Fact]
    public void A_human_starts_by_switching_from_the_pistol_to_the_rifle_and_may_fire_two_seconds_later()
    {
        Equip();
        // The rifle is already the chosen weapon here, although the pistol's model is still the
        // one shown.
        Assert.Equal(1, manager.weaponNumber);
        Assert.True(input.forbidShoot);
        Assert.Equal("mak38_slot", manager.pickedWeapons[0]!.Name);
        Assert.Equal("nmachinegun_slot", manager.pickedWeapons[1]!.Name);
        Assert.True(manager.pickedWeapons[0]!.ActiveSelf);

        // The pistol is put away after 0.6 s, so at 0.65 s the models have changed places.
        run.GameSeconds(0.65);
        Assert.False(manager.pickedWeapons[0]!.ActiveSelf);
        Assert.True(manager.pickedWeapons[1]!.ActiveSelf);
        run.GameSeconds(1.3);
        Assert.True(input.forbidShoot);
        // 0.65 + 1.3 = 1.95 s is still held; another 0.1 s passes the two-second mark.
        run.GameSeconds(0.1);
        Assert.False(input.forbidShoot);

        var gun = manager.ActiveGun!;
        Assert.IsType<GunAutomatic>(gun);
        Assert.Equal(MachineGun, gun.thisWeaponID);
        // The cast drops any fraction: a factor of 1.25 on a clip of 30 would give 37.5 and so 37
        // rounds.
        Assert.Equal((int)(config.wConf_GET(MachineGun).config.gainFactor * config.wConf_GET(MachineGun).config.ammoInClip), gun.currentAmmo);
    }

    [Fact]
    public void Without_a_rifle_the_pistol_stays_in_hand_and_firing_is_never_held()
    {
        Equip(c => c.wConf_StateByIndex(MachineGun, false));
        Assert.Equal(0, manager.weaponNumber);
        Assert.False(input.forbidShoot);
        Assert.Null(manager.pickedWeapons[1]);
        // The rifle slot is empty, so there is nothing to switch to and the pistol stays chosen.
        manager.SwitchToNextWeapon();
        Assert.Equal(0, manager.weaponNumber);
    }

    [Theory]
    [InlineData(1, 0, 2.1)] // rifle to pistol: 0.7 + 0.7 + 0.7
    [InlineData(0, 1, 2.0)] // pistol to rifle: 0.6 + 0.7 + 0.7
    public void Switching_holds_fire_for_the_whole_sequence(int from, int to, double seconds)
    {
        Equip();
        // Lets the opening switch finish, so that the soldier stands ready with the rifle.
        run.GameSeconds(2.1);
        if (from == 0)
        {
            // To start from the pistol the test first switches to it, and waits 2.2 s because that
            // switch holds fire for 2.1 s.
            manager.SwitchToNextWeapon();
            run.GameSeconds(2.2);
        }
        Assert.Equal(from, manager.weaponNumber);
        manager.SwitchToNextWeapon();
        Assert.Equal(to, manager.weaponNumber);
        Assert.True(input.forbidShoot);
        // Brackets the end of the hold: for 2.1 s, fire is still held at 2.05 s and free at 2.15
        // s.
        run.GameSeconds(seconds - 0.05);
        Assert.True(input.forbidShoot);
        run.GameSeconds(0.1);
        Assert.False(input.forbidShoot);
        Assert.True(manager.pickedWeapons[to]!.ActiveSelf);
        Assert.False(manager.pickedWeapons[from]!.ActiveSelf);
    }

    [Fact]
    public void A_pickup_whose_name_does_not_match_its_entry_is_refused()
    {
        // The refusal logs an error on purpose, so it is announced before it is provoked.
        ExpectError("Wrong weapon name! revolver != ak47");
        Equip();
        run.GameSeconds(2.1);
        using var log = Log.Capture();
        manager.MSG_WeaponPicked("revolver", Ak47);
        run.GameSeconds(2);
        Assert.Contains(log.ErrorTexts, t => t.StartsWith("Wrong weapon name! revolver != "));
        // A refused pickup must leave both the profile and the carried rifle as they were.
        Assert.False(config.wConf_GET(Ak47).en);
        Assert.Equal("nmachinegun_slot", manager.pickedWeapons[1]!.Name);
    }

    [Fact]
    public void Picking_up_a_rifle_while_holding_the_pistol_replaces_the_carried_rifle_and_switches_to_it()
    {
        Equip();
        run.GameSeconds(2.1);
        manager.SwitchToNextWeapon();
        run.GameSeconds(2.2);
        Assert.Equal(0, manager.weaponNumber);

        manager.MSG_WeaponPicked("ak47", Ak47);
        run.Frame();
        Assert.Equal("ak47_slot", manager.pickedWeapons[1]!.Name);
        // The pickup itself starts the switch; SwitchToNextWeapon is not called for it.
        Assert.Equal(1, manager.weaponNumber);
        run.GameSeconds(2.1);
        Assert.True(InHand!.ActiveSelf);
        Assert.Equal(Ak47, manager.ActiveGun!.thisWeaponID);
        Assert.True(config.wConf_GET(Ak47).en);
        // Just one rifle model may be left alive in the holder, so the machine gun's model has to
        // be destroyed and not merely hidden.
        Assert.Single(body.Transform.FindDeep("RiflesHolder")!.Children, c => !c.GameObject.IsDestroyed);
    }

    [Fact]
    public void Picking_up_a_pistol_while_holding_one_swaps_it_in_the_hand()
    {
        // With the machine gun switched off in the profile, the soldier starts and stays with the
        // pistol in hand.
        Equip(c => c.wConf_StateByIndex(MachineGun, false));
        manager.MSG_WeaponPicked("revolver", Revolver);
        run.GameSeconds(1.1);
        Assert.Equal("revolver_slot", InHand!.Name);
        Assert.True(InHand.ActiveSelf);
        Assert.Equal(0, manager.weaponNumber);
    }

    [Fact]
    public void A_bot_starts_with_one_of_the_first_four_rifles_and_the_first_pistol()
    {
        Equip(bot: true);
        run.GameSeconds(2.5);
        var rifle = manager.ActiveGun!;
        // The test accepts any entry from 0 to 3, so it must not rely on one particular rifle.
        Assert.InRange(rifle.thisWeaponID, 0, 3);
        Assert.Equal(1, manager.weaponNumber);
        Assert.Equal("mak38_slot", manager.pickedWeapons[0]!.Name);
    }

    [Fact]
    public void Every_model_in_the_configuration_exists_at_its_resource_path_with_its_fire_mode_and_calibre()
    {
        Equip();
        // The lookup below throws for a prefab that is not listed, so a weapon added to the
        // configuration needs its fire mode here too.
        var modes = new Dictionary<string, Type>
        {
            ["npp90_slot"] = typeof(PP90Shooting), ["mp7_slot"] = typeof(GunAutomatic), ["ng36_slot"] = typeof(GunAutomatic),
            ["ak47_slot"] = typeof(GunAutomatic), ["x8m_slot"] = typeof(GunSemi), ["nshotgun_slot"] = typeof(GunShotgun),
            ["nmachinegun_slot"] = typeof(GunAutomatic), ["nfirethrower_slot"] = typeof(FirethrowerShooting),
            ["nsniper_slot"] = typeof(SniperShooting), ["mak38_slot"] = typeof(PistoleShooting), ["revolver_slot"] = typeof(PistoleShooting),
            ["de_slot"] = typeof(PistoleShooting),
        };
        // Only the flamethrower and the sniper rifle have a calibre of their own.
        var calibres = new Dictionary<string, WeaponCalibre> { ["nfirethrower_slot"] = WeaponCalibre.fire, ["nsniper_slot"] = WeaponCalibre.c_50_extreme };
        // The loop pairs both lists by index, so they must agree in length and in order.
        Assert.Equal(WeaponModels.All.Length, config.wConf_Length());
        for (var i = 0; i < config.wConf_Length(); i++)
        {
            var entry = config.wConf_GET(i);
            Assert.Equal(WeaponModels.All[i].Prefab, entry.prefab);
            var path = WeaponModel.PathOf(entry.slot, entry.prefab);
            var model = Templates.Get(path).Instantiate(body.Transform);
            var gun = model.GetComponent<GunShootingBase>();
            Assert.IsType(modes[entry.prefab], gun);
            Assert.Equal(calibres.GetValueOrDefault(entry.prefab, WeaponCalibre.c_universal), gun!.weaponCalibre);
            Assert.Equal(entry.slot, gun.weaponSlot);
            Assert.NotNull(model.Transform.FindDeep("LHandIK"));
            // Bullets must start from a transform of their own, such as the muzzle, and not from
            // the model's root.
            Assert.NotEqual(model.Transform, gun.raycasterBullets);
            Assert.Equal(2, model.GetComponents<Platform.Audio.AudioSource>().Length);
            Assert.NotNull(model.GetComponent<ImpactHandler>());
        }
    }
}
