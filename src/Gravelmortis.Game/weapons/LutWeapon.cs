using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Weapons;

/// <summary>
/// Marks a pickup lying in the level: a weapon, ammunition, a medkit, armour or the level key. It sits
/// on the pickup's trigger, which spins; the parent is what the player sees and what taking it removes.
/// </summary>
public sealed class LutWeapon : Component
{
    public const int Weapon = 0, Ammunition = 1, Medkit = 2, Armour = 3, LevelKey = 10;

    /// <summary>0 weapon, 1 ammunition, 2 medkit, 3 armour, 10 level key.</summary>
    public int lutType;
    /// <summary>Name of the weapon configuration entry (weapons).</summary>
    public string weaponName = "none";
    /// <summary>Index of the weapon configuration entry (weapons).</summary>
    public int wpNumber = -1;
    /// <summary>Bullets of ammunition, points of armour.</summary>
    public float lutAmount = 25f;
    /// <summary>Degrees per second about the up axis.</summary>
    public float rotationSpeed = 180f;

    /// <summary>What the player sees and what taking the pickup removes.</summary>
    public SceneObject Visible => Transform.Parent?.GameObject ?? GameObject;

    // The pickup itself turns, not the parent: a dropped box lies under physics and must not be pushed about.
    protected override void Update() => Transform.Rotate(new Vector3(0f, rotationSpeed * Time.deltaTime, 0f), worldSpace: true);
}
