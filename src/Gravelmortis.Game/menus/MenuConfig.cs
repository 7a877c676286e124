using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Menus;

/// <summary>Finds the menu's player configuration service: on a root object of the scene first, else anywhere.</summary>
public static class MenuConfig
{
    public static PlayerConfigStorage? Find() =>
        SceneObject.FindObjectsOfType<PlayerConfigStorage>().OrderBy(c => c.Transform.Parent == null ? 0 : 1).FirstOrDefault();
}
