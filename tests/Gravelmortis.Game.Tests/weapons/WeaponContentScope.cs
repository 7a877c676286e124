using Gravelmortis.Game.Content.Weapons;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Tests.Weapons;

/// <summary>
/// The real weapon templates for one test. The template registry outlives the engine, so they are
/// taken away again afterwards: other tests build soldier bodies that must stay unarmed.
/// </summary>
public sealed class WeaponContentScope : IDisposable
{
    readonly string[] added;

    public WeaponContentScope()
    {
        var before = Templates.Names.ToHashSet();
        WeaponContent.Register();
        added = Templates.Names.Where(n => !before.Contains(n)).ToArray();
    }

    public void Dispose()
    {
        foreach (var name in added) Templates.Unregister(name);
    }
}
