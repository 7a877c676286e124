using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Monsters;

/// <summary>Counts the zombies on screen (a diagnostic): each one tells when it comes into view and when it leaves it.</summary>
public sealed class ZVisibilityDetect : Component
{
    bool visible;

    protected override void LateUpdate()
    {
        var seen = MonsterVisibility.IsSeen(Transform.Position);
        if (seen == visible) return;
        if (seen) OnBecameVisible();
        else OnBecameInvisible();
    }

    protected override void OnDisable()
    {
        if (visible) OnBecameInvisible();
    }

    void OnBecameVisible()
    {
        visible = true;
        ZSpawner.zombiesTotalInViewport++;
        Log.Info("Zombies visible: (++)" + ZSpawner.zombiesTotalInViewport);
    }

    void OnBecameInvisible()
    {
        visible = false;
        ZSpawner.zombiesTotalInViewport--;
        Log.Info("Zombies visible: (--)" + ZSpawner.zombiesTotalInViewport);
    }
}
