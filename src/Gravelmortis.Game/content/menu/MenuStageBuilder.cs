using System.Numerics;
using Gravelmortis.Game.Content.Soldier;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Menus;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Menu;

/// <summary>
/// The soldier on show: one figure per camouflage (the soldier's own skins) on a turntable, every
/// weapon of the profile's list ready to go into his hands, and the menu camera.
/// </summary>
public static class MenuStageBuilder
{
    // Where the hands rest while gear (not a weapon) is on show, relative to the figure.
    static readonly Vector3 LeftRest = new(-0.2f, 0.95f, 0.12f), RightRest = new(0.2f, 0.95f, 0.12f);
    // The weapon hand at "low ready": in front of the belly, the muzzle forward and a little down.
    static readonly Vector3 WeaponHand = new(0.16f, 1.08f, 0.3f);
    static readonly Vector3 WeaponHandAngles = new(-72f, -12f, 0f);

    public static MenuStage Build(out SceneObject[] soldierModels, out SceneObject[] weaponModels)
    {
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = camera.AddComponent<Camera>(c => { c.FieldOfView = 50f; c.FarClipPlane = 200f; });
        var root = SceneObject.Create("MenuSoldier", null, MenuBackdrop.SoldierSpot);
        var stage = root.AddComponent<MenuStage>(s => { s.turntable = root.Transform; s.menuCamera = cam; });
        camera.Transform.Position = stage.menuCameraPosition;

        soldierModels = new SceneObject[SoldierTemplates.Count];
        for (var i = 0; i < soldierModels.Length; i++)
        {
            var figure = SoldierBody.Figure("SoldierModel" + i, SoldierSkins.All[i]);
            figure.Transform.SetParent(root.Transform, worldPositionStays: false);
            var body = figure.Transform.Find("Body")!.GameObject;
            var hold = SceneObject.Create("RHandHold", figure.Transform, WeaponHand).Transform;
            hold.LocalRotation = MathX.Euler(WeaponHandAngles);
            body.AddComponent<PlayerMainMenu>(m => m.RHandIK = hold);
            var left = SceneObject.Create("LHandRest", figure.Transform, LeftRest).Transform;
            var right = SceneObject.Create("RHandRest", figure.Transform, RightRest).Transform;
            body.AddComponent<PlayerMainMenuSec>(s => { s.LHandIK = left; s.RHandIK = right; s.LHandRotation = new Vector3(0, 0, 90); s.RHandRotation = new Vector3(0, 0, -90); });
            figure.SetActive(i == 0);
            soldierModels[i] = figure;
        }

        var weapons = WeaponModels.All;
        weaponModels = new SceneObject[weapons.Length];
        var hand = soldierModels[0].Transform.FindDeep("RiflesHolder")!;
        for (var i = 0; i < weapons.Length; i++)
        {
            weaponModels[i] = Templates.Get(weapons[i].TemplatePath).Instantiate(hand);
            weaponModels[i].SetActive(false);
        }
        return stage;
    }
}
