using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Player;

/// <summary>The side a soldier body fights for, as the target registry and the aim test read it: its configuration service's team.</summary>
public sealed class SoldierTeam : Component, ITeamMember
{
    PlayerConfigStorage? config;

    public int getTeam => (config ??= GetComponent<PlayerConfigStorage>())?.currentTeamID ?? -1;
}
