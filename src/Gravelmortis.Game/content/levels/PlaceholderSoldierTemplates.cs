using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>
/// Stand-in soldier bodies for every skin template the match host creates, until the real soldier
/// templates replace this file: a networked capsule with the input, health and registry entry the host
/// and the registry read, and a camera behind its shoulder.
/// </summary>
public static class PlaceholderSoldierTemplates
{
    public const int SkinCount = 9;
    const float BodyHeight = 1.8f;
    static readonly Vector3 CameraOffset = new(0.6f, 2.4f, -4f);
    static readonly Color[] Camouflage = [new(0.3f, 0.35f, 0.25f), new(0.45f, 0.4f, 0.3f), new(0.25f, 0.28f, 0.32f)];

    public static void Register()
    {
        for (var skin = 0; skin < SkinCount; skin++)
        {
            var color = Camouflage[skin % Camouflage.Length];
            Templates.Register(PlayerSpawn.CharacterTemplate(skin), () => Build(color));
        }
    }

    static SceneObject Build(Color camouflage)
    {
        var root = new SceneObject("Soldier") { Tag = Tags.Player, Layer = Layers.Player };
        root.AddComponent<NetView>();
        root.AddComponent<ZPlayerInput>();
        root.AddComponent<AttackHandler>();
        root.AddComponent<PlaceholderTeam>();
        root.AddComponent<PlaceholderSpawnReport>();
        root.AddComponent<NPCStack>(n => n.aimDownShift = new Vector3(0f, -0.3f, 0f));
        var body = SceneObject.Create("Body", root.Transform, new Vector3(0f, BodyHeight / 2f, 0f));
        body.Transform.LocalScale = new Vector3(0.6f, BodyHeight / 2f, 0.6f);
        body.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Capsule; r.Material = new Material(camouflage); });
        body.AddComponent<BlobShadow>(s => s.Size = 1f);
        var eye = SceneObject.Create("Camera", root.Transform, CameraOffset, MathX.Euler(15f, 0f, 0f));
        eye.Tag = Tags.MainCamera;
        eye.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.BackgroundColor = RenderSettings.SkyColor; });
        return root;
    }

    /// <summary>Tells the level bootstrap the player is in, 2 s after the body starts, as the movement does.</summary>
    sealed class PlaceholderSpawnReport : Component
    {
        protected override void Start() => Invoke(nameof(Report), 2f);

        void Report() => Data.LevelManager.playerSpawnedReport();
    }

    /// <summary>The stand-in's side for the registry: the local player's team.</summary>
    sealed class PlaceholderTeam : Component, ITeamMember
    {
        public int getTeam => PlayerSpawn.GetMyFraction();
    }
}
