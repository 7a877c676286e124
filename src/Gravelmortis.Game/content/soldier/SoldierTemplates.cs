/*
 * Registers a named factory for each skin, so a soldier can be built from its template name.
 */
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Soldier;

/// <summary>The nine soldier templates, "Mult_MainPlayerLocal_MH0" to "Mult_MainPlayerLocal_MH8", one per skin.</summary>
public static class SoldierTemplates
{
    public const string NamePrefix = "Mult_MainPlayerLocal_MH";

    public static int Count => SoldierSkins.All.Length;

    public static string NameOf(int skin) => NamePrefix + skin;

    public static void Register()
    {
        for (var i = 0; i < SoldierSkins.All.Length; i++)
        {
            // Locals of the loop body give each lambda its own name and skin; capturing i would
            // leave them all with its final value.
            var name = NameOf(i);
            var skin = SoldierSkins.All[i];
            Templates.Register(name, () => SoldierBody.Build(name, skin));
        }
    }
}
