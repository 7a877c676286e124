using System.Collections;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Quaternion = System.Numerics.Quaternion;

namespace Gravelmortis.Game.Match;

// The local player's character: created at its roster entry from the skin's template, respawned online.
public sealed partial class PlayerSpawn
{
    const float RespawnCheckInterval = 1f;
    const float CorpseSeconds = 4f;
    const float RespawnDelay = 1f;

    /// <summary>The template of a skin number: "Mult_MainPlayerLocal_MH" followed by the number.</summary>
    public static string CharacterTemplate(int skin) => CharacterTemplatePrefix + SkinLetters + skin;

    void CreateLocalCharacter(int id)
    {
        var entry = playerList[id];
        perPos = entry.t.Position;
        perRot = entry.t.Rotation;
        thisID = id;
        var skin = LocalInt("skin", 0);
        Log.Info("PLAYER SKIN PlayerSpawn: " + skin + " litera: " + SkinLetters + skin);

        playerObj = session.Instantiate(CharacterTemplate(skin), perPos, Quaternion.Identity);
        if (playerObj == null) return;
        playerObj.SetActive(true);
        var movement = playerObj.GetComponent<PlayerMovement>();
        if (movement != null) movement.lookForwardVector = entry.t.Forward;
        var capsule = playerObj.GetComponent<CharacterController>();
        if (capsule != null) capsule.Height = characterHeight;
        var model = playerObj.GetComponentInChildren<Animator>(includeInactive: true);
        if (model != null && model.GameObject != playerObj) model.Transform.Rotation = perRot;
        var health = playerObj.GetComponent<AttackHandler>();
        if (health != null)
        {
            health.mpSignature = signature;
            health.mpPlayerID = id;
        }
        zInput = playerObj.GetComponent<ZPlayerInput>();
        if (zInput != null) zInput.isAI = false;
        movement?.hudCanvas?.SetActive(true);
        if (!IsSinglePlayer) StartRoutine(RespawnWatchdog());
        roundBeginTime = session.Time;
        totalDamageForSP = 0f;
    }

    /// <summary>Online: once the character is dead, it lies 4 s, then a new one stands at the same spawn point a second later.</summary>
    IEnumerator RespawnWatchdog()
    {
        while (zInput == null || !zInput.isDead) yield return new WaitSeconds(RespawnCheckInterval);
        yield return new WaitSeconds(CorpseSeconds);
        if (playerObj != null) session.Destroy(playerObj);
        yield return new WaitSeconds(RespawnDelay);
        CreateLocalCharacter(thisID);
    }
}
