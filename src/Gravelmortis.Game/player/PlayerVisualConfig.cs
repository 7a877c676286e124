using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Player;

/// <summary>Dresses a soldier body (or the menu character) in its faction's uniform.</summary>
public sealed class PlayerVisualConfig : Component
{
    const int Looks = 7;

    // Configuration.
    /// <summary>The uniforms; entry 0 is the one shown.</summary>
    public UniformMesh[] body = [];
    /// <summary>The cloth each uniform wears by default (faction 1).</summary>
    public Material[] bodyMat = [];
    /// <summary>The cloth of faction 0.</summary>
    public Material[] bodyMatRu = [];

    // State.
    public PlayerConfigStorage? pI;
    public int currentCamo;
    public int currentVest;
    /// <summary>Index of the mesh that last received a material.</summary>
    public int lastFact = -1;

    protected override void Start() => Apply();

    public void setCamoVest(int camo, int vest)
    {
        currentCamo = camo;
        currentVest = vest;
        Apply();
    }

    public void reloadFraction() => Apply();

    void Apply()
    {
        pI = GetComponentInParent<PlayerConfigStorage>() ?? SceneObject.FindObjectOfType<PlayerConfigStorage>();
        if (pI == null) return;
        int faction;
        if (SceneManager.ActiveScene.BuildIndex != 0)
        {
            var localTeam = LocalPlayerProperties.Int("teamID");
            var localFaction = LocalPlayerProperties.Int("factionID");
            faction = pI.currentTeamID == localTeam ? localFaction : localFaction == 0 ? 1 : 0;
            if (pI.isAI)
            {
                currentVest = Rng.Range(0, Looks);
                currentCamo = Rng.Range(0, Looks);
            }
            else
            {
                currentVest = pI.currentVest;
                currentCamo = pI.currentCamo;
            }
        }
        else
        {
            faction = pI.hardFaction;
            currentVest = pI.currentVest;
            currentCamo = pI.currentCamo;
        }
        Dress(faction);
    }

    void Dress(int faction)
    {
        foreach (var mesh in body) mesh.Shown = false;
        if (faction < 0 || body.Length == 0) return;
        body[0].Shown = true;
        // A body re-dressed after its faction arrives must lose the other side's cloth.
        var cloth = faction == 0 ? bodyMatRu : bodyMat;
        if (cloth.Length > 0) body[0].Material = cloth[0];
        lastFact = 0;
    }
}
