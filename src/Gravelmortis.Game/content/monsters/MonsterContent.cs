using Gravelmortis.Game.Monsters;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Monsters;

/// <summary>Registers every monster template, the effects they share, and the bot spawner the match host places.</summary>
public static class MonsterContent
{
    public const string BotSpawner = "ZSpawnerBot";

    public static void RegisterTemplates()
    {
        BloodTemplates.Register();
        ZombieTemplates.Register();
        CreatureTemplates.Register();
        Templates.Register(BotSpawner, () =>
        {
            var spawner = new SceneObject(BotSpawner);
            spawner.AddComponent<NetView>();
            spawner.AddComponent<ZSpawner>(s => s.spawnHumanBot = true);
            return spawner;
        });
    }
}
