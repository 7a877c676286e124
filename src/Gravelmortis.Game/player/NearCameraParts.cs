using System.Numerics;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Player;

/// <summary>
/// Hides the monster body parts the camera sits in or nearly touches, and shows them again once the
/// camera is clear. The anti-clip cast keeps the camera in front of what stands between it and the
/// soldier, but a zombie pressed against the soldier can reach over the look pivot itself, where no
/// cast starting there can see it; without this the player would look at the inside of its chest.
/// </summary>
public sealed class NearCameraParts
{
    /// <summary>Just past the near plane's corners (0.1 ahead, 0.1 and 0.06 to the side at 16:9 and 60 degrees).</summary>
    public const float Radius = 0.16f;
    static readonly int MonsterParts = 1 << Layers.Water;

    readonly Collider[] found = new Collider[16];
    readonly HashSet<MeshRenderer> hidden = new();
    readonly HashSet<MeshRenderer> near = new();
    Predicate<MeshRenderer>? notNear;

    /// <summary>The parts hidden now (tests and the debugger read it).</summary>
    public IReadOnlyCollection<MeshRenderer> Hidden => hidden;

    public void Update(Vector3 camera)
    {
        near.Clear();
        var count = Physics.OverlapSphereNonAlloc(camera, Radius, found, MonsterParts, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++) CollectPart(found[i].GameObject, near);
        foreach (var renderer in hidden)
            if (!near.Contains(renderer) && !renderer.GameObject.IsDestroyed) renderer.Enabled = true;
        hidden.RemoveWhere(notNear ??= r => !near.Contains(r));
        foreach (var renderer in near)
            if (renderer.Enabled && hidden.Add(renderer)) renderer.Enabled = false;
    }

    /// <summary>Shows everything again (the camera left the body or the soldier died).</summary>
    public void ShowAll()
    {
        foreach (var renderer in hidden)
            if (!renderer.GameObject.IsDestroyed) renderer.Enabled = true;
        hidden.Clear();
    }

    /// <summary>The renderers that draw one part: its own and its pieces', not those of the parts hanging from it.</summary>
    static void CollectPart(SceneObject part, HashSet<MeshRenderer> into)
    {
        if (part.GetComponent<MeshRenderer>() is { } own) into.Add(own);
        foreach (var child in part.Transform.Children)
        {
            var obj = child.GameObject;
            if (obj.Layer == Layers.Water && obj.GetComponent<Collider>() != null) continue;
            CollectPart(obj, into);
        }
    }
}
