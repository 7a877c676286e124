namespace Gravelmortis.Game.Monsters;

/// <summary>What a monster is doing, as its voice and its animation see it.</summary>
public enum ZombieState
{
    idle = 0,
    walking = 1,
    sprint = 2,
}
