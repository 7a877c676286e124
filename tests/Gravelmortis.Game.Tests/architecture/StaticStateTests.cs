using System.Collections;
using System.Reflection;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Hud;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Player;
using Xunit;

namespace Gravelmortis.Game.Tests.Architecture;

/// <summary>
/// The state of a running game belongs to its world: the components' class-wide names forward to the
/// world's groups (MatchState, MonsterState, …). What else is class-wide is configuration, content
/// caches or a test hook, and is listed here; the list may only shrink.
/// </summary>
public sealed class StaticStateTests : GameTest
{
    static readonly string[] Known =
    [
        // Tables and lookups filled once.
        "LevelFacts.ByKey", "CalibreDamage.Rows", "ZPlayerInput.DesktopButtonNames", "ZPlayerInput.DesktopAxisNames",
        "NicknameGenerator.usernamesDatabase", "NicknameGenerator.rnd", "MPAutoConnect.fracMaxPlayers",
        // Hooks the host or a test sets.
        "PlayerConfigStorage.MissionStepDone", "AdvertManager.bannerSuppressor", "AdvertManager.HasInternet", "MulticastDiagnostic.JoinInterface",
        "MulticastDiagnostic.DiscoveryPort",
        // What the run report tells of the last online match of the run.
        "OnlineReport.last",
    ];

    /// <summary>Class-wide fields that can change while the game runs: not constant, and either assignable or a mutable collection.</summary>
    static IEnumerable<FieldInfo> MutableStatics() =>
        typeof(HUDProcessing).Assembly.GetTypes()
            .Where(t => !t.IsGenericTypeDefinition && TypeReferences.FolderOf(t) != null && !t.Name.Contains("<>"))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && (!f.IsInitOnly || IsMutableCollection(f.FieldType)));

    static bool IsMutableCollection(Type type) =>
        (typeof(IList).IsAssignableFrom(type) && !type.IsArray) || typeof(IDictionary).IsAssignableFrom(type)
        || type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ISet<>));

    static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name.Replace("<", "").Replace(">k__BackingField", "");

    [Fact]
    public void Class_wide_state_lives_in_the_worlds_groups()
    {
        var loose = MutableStatics()
            .Where(f => TypeReferences.FolderOf(f.DeclaringType) != "content")   // template and animation caches
            .Where(f => f.DeclaringType != typeof(PlayerClass))                      // the balance read from the configuration
            .Where(f => !(f.Name == "<Current>k__BackingField" && f.DeclaringType!.Name.EndsWith("State")))
            .Select(Name)
            .Where(n => !Known.Contains(n));

        Assert.Empty(loose);
    }

    [Fact]
    public void A_new_world_starts_with_none_of_the_last_ones_state()
    {
        var first = GameWorld.Reset();
        PlayerSpawn.mpRoundFinished = true;
        PlayerSpawn.chatLog.Add(new ChatNode("a", "b", default, default, ""));
        ZSpawner.zombiesGoal = 12;
        HUDProcessing.keyPickedUp = true;
        AttackHandler.undead = true;
        PlayerConfigStorage.currentPlayerLevel = 7;
        NPCStack.npcs[3] = new NNode { t = new Platform.Runtime.SceneObject("Soldier").Transform };

        var second = GameWorld.Reset();

        Assert.NotSame(first.Engine, second.Engine);
        Assert.Same(second, GameWorld.Current);
        Assert.False(PlayerSpawn.mpRoundFinished);
        Assert.Empty(PlayerSpawn.chatLog);
        Assert.Equal(0, ZSpawner.zombiesGoal);
        Assert.False(HUDProcessing.keyPickedUp);
        Assert.False(AttackHandler.undead);
        Assert.Equal(0, PlayerConfigStorage.currentPlayerLevel);
        Assert.Empty(NPCStack.npcs);
        Assert.Equal(double.MaxValue, PlayerSpawn.roundFinishTime);
        Assert.True(ZPlayerInput.isHUDEnabled);
        Assert.True(first.Match.mpRoundFinished, "the old world keeps its own state");
    }
}
