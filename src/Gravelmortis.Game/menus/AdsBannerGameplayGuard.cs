using System.Collections;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Menus;

/// <summary>A persistent watcher that keeps the advert banner away from every scene but the main menu.</summary>
public sealed class AdsBannerGameplayGuard : Component
{
    public const string ObjectName = "AdsBannerGameplayGuard";
    const float CheckInterval = 0.35f;
    const int FlushPasses = 20;
    const float FlushStep = 0.08f;

    float sinceCheck;
    Routine? flush;

    /// <summary>The guard, created (and kept across scene loads) if missing.</summary>
    public static AdsBannerGameplayGuard Ensure()
    {
        if (SceneObject.FindObjectOfType<AdsBannerGameplayGuard>(includeInactive: true) is { } existing) return existing;
        var obj = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(obj);
        return obj.AddComponent<AdsBannerGameplayGuard>();
    }

    protected override void Update()
    {
        sinceCheck += Time.unscaledDeltaTime;
        if (sinceCheck < CheckInterval) return;
        sinceCheck = 0f;
        AdvertManager.SuppressBannerOutsideMainMenu();
    }

    protected override void OnEnable() => Application.FocusChanged += OnFocus;
    protected override void OnDisable() => Application.FocusChanged -= OnFocus;

    // Coming back to the game is when a stale banner could show again.
    static void OnFocus(bool focused)
    {
        if (focused) AdvertManager.SuppressBannerOutsideMainMenu();
    }

    /// <summary>Right after a scene load: keep removing the banner for a moment, in case one was still arriving.</summary>
    public void PostLoadFlush()
    {
        if (flush != null) StopRoutine(flush);
        flush = StartRoutine(Flush());
    }

    IEnumerator Flush()
    {
        for (var i = 0; i < FlushPasses; i++)
        {
            if (AdvertManager.IsMainMenu(SceneManager.ActiveScene)) yield break;
            AdvertManager.SuppressBannerOutsideMainMenu();
            yield return new WaitRealSeconds(FlushStep);
        }
    }
}
