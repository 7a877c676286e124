namespace Gravelmortis.Game.Content.Monsters;

/// <summary>Registers every monster template and the effects they share.</summary>
public static class MonsterContent
{
    public static void Register()
    {
        BloodTemplates.Register();
        ZombieTemplates.Register();
        CreatureTemplates.Register();
    }
}
