using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Match;

/// <summary>One place in the match roster: a spawn point and who holds it (a client, a bot or nobody), with its score.</summary>
public sealed class PlayerNode
{
    public PlayerNode(Transform spawnPoint, int faction)
    {
        t = spawnPoint;
        fraction = faction;
        par = new Dictionary<string, object>
        {
            ["teamID"] = faction,
            ["f_human"] = 0,
            ["f_zombie"] = 0,
            ["f_cre"] = 0,
            ["f_death"] = 0,
            ["botname"] = "Bot",
        };
    }

    /// <summary>The spawn point.</summary>
    public Transform t { get; }
    public int fraction { get; set; }
    public bool isAI { get; set; }
    public bool isFree { get; set; } = true;
    /// <summary>Spawn-protocol signature of the holding client; -1 for nobody or a bot.</summary>
    public int realSignature { get; set; } = -1;
    /// <summary>Actor number of the holding client; -1 for nobody or a bot.</summary>
    public int actorID { get; set; } = -1;
    public string pName { get; set; } = "noll";
    /// <summary>The entry's counters; local to each client, never sent.</summary>
    public Dictionary<string, object> par { get; }

    public int Counter(string key) => par.TryGetValue(key, out var v) && v is int i ? i : 0;
    public void Increment(string key) => par[key] = Counter(key) + 1;
}
