using System.Collections;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Protocol;

namespace Gravelmortis.Game.Match;

// Frags and deaths per roster entry, the kill feed, the round clock and the single-player reward.
public sealed partial class PlayerSpawn
{
    public const float KillFeedLineSeconds = 3f;
    /// <summary>Victim index of a killed zombie.</summary>
    public const int ZombieVictim = -1;
    /// <summary>Victim index of a killed creature (the monsters that are not zombies).</summary>
    public const int CreatureVictim = -2;
    const float RoundTimerInterval = 0.2f;
    /// <summary>How far apart two clients' estimates of the server clock may be.</summary>
    const double RoundEndClockSpread = 1.0;
    public static readonly Color FriendlyColor = new(0f, 0.5f, 1f, 1f);
    public static readonly Color HostileColor = new(1f, 0.3f, 0.3f, 1f);

    public readonly string[] phrases = ["killed", "melted", "cutted", "punished"];
    public double lastChatTstamp;
    bool chatLogDraining;

    /// <summary>Network time at which the online round ends.</summary>
    public static double roundFinishTime { get => MatchState.Current.roundFinishTime; set => MatchState.Current.roundFinishTime = value; }
    /// <summary>Network time at which the local character was last created.</summary>
    public static double roundBeginTime { get => MatchState.Current.roundBeginTime; set => MatchState.Current.roundBeginTime = value; }
    /// <summary>The round (online) or the level (single-player) is over.</summary>
    public static bool mpRoundFinished { get => MatchState.Current.mpRoundFinished; set => MatchState.Current.mpRoundFinished = value; }
    /// <summary>Single-player outcome: true = won.</summary>
    public static bool spResult { get => MatchState.Current.spResult; set => MatchState.Current.spResult = value; }
    public static float totalDamageForSP { get => MatchState.Current.totalDamageForSP; set => MatchState.Current.totalDamageForSP = value; }
    /// <summary>The kill feed, oldest first; it lives for the whole run.</summary>
    public static List<ChatNode> chatLog => MatchState.Current.chatLog;
    /// <summary>The HUD redraws the statistics in its next frame.</summary>
    public static bool UpdateHUDStatAll { get => MatchState.Current.UpdateHUDStatAll; set => MatchState.Current.UpdateHUDStatAll = value; }
    /// <summary>The HUD redraws the kill feed in its next frame.</summary>
    public static bool updateChatLogStatic { get => MatchState.Current.updateChatLogStatic; set => MatchState.Current.updateChatLogStatic = value; }

    static NetSession Net => NetSession.Current;

    // ----- reporting kills -----

    public static void addFrag(int botID, int victimID) => SendFrag(botID, victimID, "f_human");
    /// <summary>
    /// A zombie or creature kill, counted as "f_zombie"; the victim index (both below 0, so neither is a
    /// roster entry) only tells the kill feed which of them fell.
    /// </summary>
    public static void addZomFrag(int botID, int victim = ZombieVictim) => SendFrag(botID, victim < 0 ? victim : ZombieVictim, "f_zombie");
    public static void addCreFrag(int botID) => SendFrag(botID, -1, "f_cre");

    static void SendFrag(int botID, int victimID, string type)
    {
        // A monster that died of no one's hand (fire, a blast with no thrower in the roster) is nobody's frag.
        if (botID < 0 && type != "f_human")
        {
            Log.Info("PlayerSpawn: a monster died with no killer in the roster; no frag");
            return;
        }
        if (instance?.pView == null)
        {
            Log.Warning("PlayerSpawn: no match host to count a frag of type " + type);
            return;
        }
        instance.pView.RPC(nameof(RPC_addFrag), RpcTarget.All, botID, victimID, type);
    }

    [NetRpc]
    void RPC_addFrag(int botID, int victimID, string fr_type)
    {
        if (botID < 0 && fr_type == "f_human")
        {
            // A soldier who died of no hand in the roster (a blast whose thrower has left): the death counts, nobody's frag.
            if (!ValidIndex(victimID)) return;
            playerList[victimID].Increment("f_death");
            UpdateHUDStatAll = true;
            return;
        }
        if (!ValidIndex(botID) || (victimID >= 0 && !ValidIndex(victimID))) return;
        if (fr_type is not ("f_human" or "f_zombie" or "f_cre"))
        {
            Log.Warning("PlayerSpawn: unknown frag type " + fr_type);
            return;
        }
        var killer = playerList[botID];
        if (killer.fraction != getPlayerFraction(victimID))
        {
            killer.Increment(fr_type);
            Log.Info("PlayerSpawn: Added frag of type " + fr_type + " to botID " + botID + ". New total: " + killer.Counter(fr_type));
        }
        if (victimID >= 0) playerList[victimID].Increment("f_death");
        AddKillLine(botID, victimID);
        UpdateHUDStatAll = true;
    }

    void AddKillLine(int killer, int victim)
    {
        var phrase = phrases[Rng.Range(0, phrases.Length)];
        AddChatLine(new ChatNode(GetPlayerName(killer), GetPlayerName(victim), NameColor(killer), NameColor(victim), phrase));
    }

    static Color NameColor(int index) => isPlayerFriendly(index) ? FriendlyColor : HostileColor;

    /// <summary>Adds a line to the kill feed (kills, and notices such as a picked-up key).</summary>
    public static void AddChatLine(ChatNode line)
    {
        chatLog.Add(line);
        if (instance != null) instance.lastChatTstamp = Net.Time;
        updateChatLogStatic = true;
    }

    void StartChatLogDrain()
    {
        if (chatLogDraining) return;
        chatLogDraining = true;
        StartRoutine(DrainChatLog());
    }

    /// <summary>Each line stays at least 3 seconds; a burst leaves one line every 3 seconds.</summary>
    IEnumerator DrainChatLog()
    {
        lastChatTstamp = Net.Time;
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            if (Net.Time - lastChatTstamp <= KillFeedLineSeconds) continue;
            if (chatLog.Count > 0)
            {
                chatLog.RemoveAt(0);
                updateChatLogStatic = true;
            }
            lastChatTstamp = Net.Time;
        }
    }

    // ----- the round clock -----

    [NetRpc]
    void RPC_SetRoundEndTime(double phFinishTime, NetMessageInfo info)
    {
        if (!FromMaster(info, nameof(RPC_SetRoundEndTime))) return;
        roundFinishTime = phFinishTime;
        if (!IsSinglePlayer) StartRoutine(RoundTimer());
    }

    /// <summary>
    /// Every client says when its clock has run out; the word is taken only when this client's round
    /// time agrees (within the spread of the clients' clocks), so no peer can end a round early.
    /// </summary>
    [NetRpc]
    void RPC_RoundFinished(NetMessageInfo info)
    {
        if (mpRoundFinished) return;
        if (Net.Time < roundFinishTime - RoundEndClockSpread)
        {
            Log.Warning("PlayerSpawn: RPC_RoundFinished from " + info.Sender + " " + (roundFinishTime - Net.Time).ToString("0.0") + " s before the round ends; ignored");
            return;
        }
        mpRoundFinished = true;
        OnlineReport.Capture();
    }

    IEnumerator RoundTimer()
    {
        while (Net.Time < roundFinishTime) yield return new WaitSeconds(RoundTimerInterval);
        mpRoundFinished = true;
        OnlineReport.Capture();
        pView?.RPC(nameof(RPC_RoundFinished), RpcTarget.All);
    }

    // ----- what the HUD and the results read -----

    public static int GetPlayerCount() => instance?.playerList.Count ?? 0;

    /// <summary>The entry's name; a victim below 0 is a zombie or another creature, as the kill feed names them.</summary>
    public static string GetPlayerName(int index) => index switch
    {
        ZombieVictim => "Zombie",
        < 0 => "Creature",
        _ => Entry(index)?.pName ?? "PlayerUnknown",
    };

    public static int getPlayerFraction(int index) => index < 0 ? -1 : Entry(index)?.fraction ?? -1;

    public static bool isPlayerFriendly(int index) => index >= 0 && getPlayerFraction(index) == GetMyFraction();

    public static int GetPlayerFrags(int id, string type) => id < 0 ? 0 : Entry(id)?.Counter(type) ?? 0;

    public static int GetFractionFrags(int frac) =>
        instance?.playerList.Where(p => p.fraction == frac).Sum(p => p.Counter("f_human")) ?? 0;

    public static int GetPlayerDeaths(int id) => GetPlayerFrags(id, "f_death");

    public static int GetMyFraction() =>
        Net.LocalPlayer.CustomProperties.TryGetValue("teamID", out var v) && v is int team ? team : 0;

    public static int GetLevelRevenueSP() =>
        IsOfflineMatch ? GetPlayerFrags(0, "f_zombie") * PlayerClass.SP_silverPerZombieFrag + GetPlayerFrags(0, "f_cre") * PlayerClass.SP_silverPerMonsterFrag : 0;

    public static int GetLevelExperienceSP() =>
        IsOfflineMatch ? GetPlayerFrags(0, "f_zombie") * PlayerClass.SP_expPerZombieFrag + GetPlayerFrags(0, "f_cre") * PlayerClass.SP_expPerMonsterFrag : 0;

    public static void AccumulateDamage(float damage) => totalDamageForSP += damage;

    public static float getAccumulatedDamage() => totalDamageForSP;

    public static float getElapsedTime() => (float)(Net.Time - roundBeginTime);

    static bool IsOfflineMatch => Net.OfflineMode;

    static PlayerNode? Entry(int index) =>
        instance != null && index >= 0 && index < instance.playerList.Count ? instance.playerList[index] : null;
}
