/*
 * Scatters supply crates on the level's walkable ground shortly after a single-player match
 * starts. SupplyCrates runs as a routine begun in Start: it waits, settles which template to use,
 * then picks random points around the zombie spawners until both quotas are met or its attempts
 * run out. For each point that lands on the navigation mesh it calls PlaceCrate, which fills in
 * the pickup and swaps the template's own look for a floating mark and a new model.
 */
using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Match;

// Single-player supply crates: ammunition and medkits scattered near the zombie spawners.
public sealed partial class PlayerSpawn
{
    public const string CrateIndicatorName = "LutIndicator";
    public const string BackpackResource = "PartsFolder/backpack_1";
    const float CrateDelay = 3.5f;
    /// <summary>
    /// Bounds the search: a point with no ground nearby uses up an attempt, so a poor level ends
    /// with fewer crates instead of looping forever.
    /// </summary>
    const int CrateAttempts = 100;
    const int AmmoCrates = 7;
    const int Medkits = 2;
    const float ScatterRadius = 3f;
    const float NavSearchRadius = 5f;
    const float CrateLift = 0.25f;
    const int MedkitAmount = 40;
    const string AmmoMark = "▼";
    const string MedkitMark = "✚";
    static readonly Vector3 IndicatorOffset = new(0f, 1.5f, 0f);
    static readonly Color WoodenCrate = new(0.45f, 0.25f, 0.1f);
    static readonly Vector3 MedkitCapsuleScale = new(0.3f, 0.4f, 0.2f);

    IEnumerator SupplyCrates()
    {
        // Single-player is tested after this wait, so the answer reflects the session once joining
        // has had time to run.
        yield return new WaitSeconds(CrateDelay);
        if (!IsSinglePlayer) yield break;
        // A level's zombies bring the crate; without any, the one set up front stays.
        ammoLutPrefab = SceneObject.FindObjectOfType<ZombieManager>()?.ammoLut ?? ammoLutPrefab;
        if (ammoLutPrefab == null) yield break;
        var spawners = SceneObject.FindObjectsOfType<ZSpawner>();
        var ammo = 0;
        var medkits = 0;
        for (var attempt = 0; attempt < CrateAttempts && (ammo < AmmoCrates || medkits < Medkits); attempt++)
        {
            Vector3 origin;
            // Without zombie spawners the roster's spawn points serve as centres; with neither
            // there is nowhere to place anything.
            if (spawners.Length > 0) origin = spawners[Rng.Range(0, spawners.Length)].Transform.Position;
            else if (playerList.Count > 0) origin = playerList[Rng.Range(0, playerList.Count)].t.Position;
            else yield break;
            // Shifts X and Z separately by up to 3, so a corner point lies about 4.2 from its
            // centre; height is left to the navigation search.
            origin += new Vector3(Rng.Range(-ScatterRadius, ScatterRadius), 0f, Rng.Range(-ScatterRadius, ScatterRadius));
            if (!NavMesh.SamplePosition(origin, out var ground, NavSearchRadius)) continue;
            // Ammunition is filled first: placements one to seven are ammunition, the eighth and
            // ninth medkits.
            var isAmmo = ammo < AmmoCrates;
            PlaceCrate(ground.Position + new Vector3(0f, CrateLift, 0f), isAmmo);
            if (isAmmo) ammo++;
            else medkits++;
        }
    }

    void PlaceCrate(Vector3 position, bool isAmmo)
    {
        var crate = ammoLutPrefab!.Instantiate(position, Quaternion.Identity);
        var amount = isAmmo ? Rng.Range(10, 51) : MedkitAmount;
        var pickup = crate.GetComponentInChildren<LutWeapon>(includeInactive: true);
        if (pickup != null)
        {
            pickup.lutType = isAmmo ? LutWeapon.Ammunition : LutWeapon.Medkit;
            pickup.lutAmount = amount;
        }
        // Must run before the visuals below are added, or their renderers would be switched off
        // too.
        foreach (var mesh in crate.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) mesh.Enabled = false;

        var indicator = SceneObject.Create(CrateIndicatorName, crate.Transform, IndicatorOffset);
        indicator.AddComponent<FloatingText>(t =>
        {
            t.Value = isAmmo ? AmmoMark : MedkitMark;
            t.Color = isAmmo ? new Color(1f, 0f, 0f) : new Color(0f, 1f, 0f);
            t.CharacterSize = 0.1f;
            t.FontSize = 45;
            t.Anchor = TextAnchor.MiddleCenter;
        });

        if (isAmmo)
        {
            // Box size follows the rounds inside: 10 gives 0.35, 30 gives 0.55 and 50 gives 0.75.
            var s = (amount - 10) / 40f * 0.4f + 0.35f;
            var cube = SceneObject.Create("WoodenCrate_Visual", crate.Transform, Vector3.Zero);
            cube.Transform.LocalScale = new Vector3(s, 0.8f * s, s);
            cube.AddComponent<MeshRenderer>(m => { m.Shape = PrimitiveShape.Box; m.Material = new Material(WoodenCrate); });
            return;
        }
        // Medkits use the backpack model at a random heading, or a plain green capsule when that
        // template is not found.
        var backpack = Templates.Find(BackpackResource);
        if (backpack != null)
        {
            var model = backpack.Instantiate(crate.Transform);
            model.Transform.LocalRotation = MathX.Euler(0f, Rng.Range(0, 360), 0f);
            return;
        }
        var capsule = SceneObject.Create("Medkit_Visual", crate.Transform, Vector3.Zero);
        capsule.Transform.LocalScale = MedkitCapsuleScale;
        capsule.AddComponent<MeshRenderer>(m => { m.Shape = PrimitiveShape.Capsule; m.Material = new Material(Color.Green); });
    }
}
