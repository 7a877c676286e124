/*
 * Runs the last phase of an offline level, from the kill goal being met until keyPickedUp turns
 * true. The polled finish check calls SpawnLevelKey through GoalReached; that starts the
 * SearchManager routine, chooses a spot, clones a supply crate there and dresses it as a key. A
 * pickup and the search timeout both end in the same flag, and the next finish check that finds it
 * set books the win. Nothing here ends the level directly, so a change to the search must still
 * leave that flag true at its end.
 */
using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Hud;

// The level key: once every enemy is dead the player must find a key hidden far away near something
// recognisable; reminders show while searching, and after 3.5 minutes the search counts as done.
public sealed partial class HUDProcessing
{
    /// <summary>
    /// Arabic rich text: all enemies are dead, now find the hidden key to complete the level.
    /// </summary>
    public const string SearchingObjective = "<color=yellow>لقد قتلت جميع الأعداء!\nابحث عن المفتاح المخفي (🗝️) الآن لإكمال المرحلة!</color>";
    /// <summary>
    /// Arabic praise for having combed the area. It belongs to the timeout only, since a pickup
    /// ends SearchManager before this is set.
    /// </summary>
    public const string SearchDoneObjective = "<color=green>برافو! لقد قمت بتمشيط المنطقة بنجاح.</color>";
    /// <summary>
    /// The label is centred, so the trailing spaces push the words left and free room on the right.
    /// A change of wording or font size means moving the 195 offset in KeyIcon as well.
    /// </summary>
    public const string ReminderText = "Find the key     ";
    public const string KeyMark = "🗝️";
    public const float SearchSeconds = 210f;
    public const float ReminderInterval = 35f;
    public static readonly string[] InterestWords =
        ["Building", "Car", "Bike", "Ship", "Room", "House", "Truck", "Boat", "Vehicle", "Motor", "Vessel", "Furniture", "Table", "Bed", "Cabinet", "Desk", "Shelf"];
    public static readonly Color KeyYellow = new(1f, 0.92156863f, 0.015686275f);
    static readonly Color KeyGold = new(1f, 0.84f, 0f);
    static readonly Color IconGold = new(1f, 0.85f, 0f);
    static readonly Color KeyGlowStart = new(0.3f, 0.25f, 0f);

    const float MinInterestDistance = 20f;
    const int MaxInterestPoints = 50;
    const int NavMeshTries = 10;
    const float FarDistance = 50f;
    const float FarSearchRadius = 30f;
    const float AheadDistance = 10f;
    const float KeyScatter = 5f;
    const float KeyNavRadius = 20f;
    const float KeyLift = 0.5f;
    const float ReminderSeconds = 3f;
    const string IndicatorName = "LutIndicator";
    /// <summary>
    /// MarkUnitsPerMetre is 180 / 0.25 / 1.8 = 400, so the mark is 180 / 400 = 0.45 m high on a
    /// canvas 0.675 m wide. Both scale with this value, so changing it leaves the size in the world
    /// as it is.
    /// </summary>
    const float MarkFontSize = 180f;
    /// <summary>Canvas units per metre of the floating mark: a character size of 0.25.</summary>
    const float MarkUnitsPerMetre = MarkFontSize / 0.25f / 1.8f;

    /// <summary>
    /// Also set by GoalReached in a keyless level, which then never places a key.
    /// </summary>
    public bool keySpawned;
    /// <summary>
    /// The reminder created last, kept so that ShowKeyGoalMessage can remove it before its time is
    /// up.
    /// </summary>
    SceneObject? keyGoalMessage;
    /// <summary>The key was picked up or the search completed; cleared when the HUD starts.</summary>
    public static bool keyPickedUp
    {
        get => Match.LevelKey.PickedUp;
        set => Match.LevelKey.PickedUp = value;
    }

    /// <summary>Places the key and starts the search, once per level.</summary>
    public void SpawnLevelKey()
    {
        // The finish check comes back at intervals while the search runs; without this guard each
        // pass would place another key and start another search.
        if (keySpawned) return;
        keySpawned = true;
        // The objective and the search start before the template is looked up, so a level without
        // one can still be won by the timeout.
        SetObjective(SearchingObjective);
        StartRoutine(SearchManager());
        updateTrigger = true;

        var spot = ChooseKeySpot();
        // A spawner without a prefab falls through to the ZombieManager's crate, just as a missing
        // spawner does.
        var template = (playerSpawner ?? Match.PlayerSpawn.instance)?.ammoLutPrefab ?? SceneObject.FindObjectOfType<ZombieManager>()?.ammoLut;
        if (template == null)
        {
            Log.Error("HUDProcessing: SpawnLevelKey failed to find ammoLut prefab reference!");
            return;
        }
        // Up to 5 m either way on each axis, about 7 m on the diagonal, so the key lies beside the
        // chosen object and not at its centre. If no navigation point is found within 20 m, the
        // scattered point is used as it is.
        var scattered = spot + new Vector3(Rng.Range(-KeyScatter, KeyScatter), 0f, Rng.Range(-KeyScatter, KeyScatter));
        var ground = NavMesh.SamplePosition(scattered, out var hit, KeyNavRadius) ? hit.Position : scattered;
        var key = Instantiate(template, ground + MathX.Up * KeyLift, Quaternion.Identity);
        foreach (var pickup in key.GetComponentsInChildren<LutWeapon>(includeInactive: true)) pickup.lutType = LutWeapon.LevelKey;
        DressKey(key);

        SetObjective(SearchingObjective);
        ShowKeyGoalMessage();
        updateTrigger = true;
    }

    /// <summary>Shows the "Find the key" reminder for 3 seconds; a newer one replaces one still showing.</summary>
    public void ShowKeyGoalMessage()
    {
        Destroy(keyGoalMessage);
        StartRoutine(KeyGoalMessage());
    }

    /// <summary>A new objective in the middle of the fight: shown for a while, without a button, so the fight goes on.</summary>
    void SetObjective(string text)
    {
        if (objectiveText != null) objectiveText.Value = text;
        ShowObjectiveButton(false);
        startMenu?.SetActive(true);
        // Drops a close still pending from an earlier objective, which would otherwise shut this
        // one too soon.
        CancelInvoke(nameof(CloseStartMenu));
        Invoke(nameof(CloseStartMenu), StartMenuSeconds);
    }

    /// <summary>Far from the player near something recognisable, else at a spawner, else somewhere distant on the navigation grid.</summary>
    Vector3 ChooseKeySpot()
    {
        var points = InterestPoints(Transform.Position);
        if (points.Count > 0)
        {
            var point = points[Rng.Range(0, points.Count)];
            Log.Info("HUDProcessing: Spawning key at interest point: " + point);
            return point;
        }
        var spawners = SceneObject.FindObjectsOfType<ZSpawner>();
        if (spawners.Length > 0)
        {
            var spawner = spawners[Rng.Range(0, spawners.Length)];
            Log.Info("HUDProcessing: No interest points found. Spawning near spawner: " + spawner.Name);
            return spawner.Transform.Position;
        }
        for (var i = 0; i < NavMeshTries; i++)
        {
            // The tiny offset keeps a random point of exactly zero from normalising to NaN.
            var d = Vector2.Normalize(Rng.InsideUnitCircle + new Vector2(1e-6f, 0f));
            var probe = Transform.Position + new Vector3(d.X, 0f, d.Y) * FarDistance;
            // A hit within 30 m of a probe 50 m out is still at least 20 m away, in line with
            // MinInterestDistance.
            if (!NavMesh.SamplePosition(probe, out var hit, FarSearchRadius)) continue;
            Log.Info("HUDProcessing: Fallback to distant NavMesh point: " + hit.Position);
            return hit.Position;
        }
        // Not checked against the navigation grid here; SpawnLevelKey does that for whichever spot
        // is returned.
        return Transform.Position + Transform.Forward * AheadDistance;
    }

    /// <summary>Positions of active scenery named for something recognisable, more than 20 m from <paramref name="from"/>.</summary>
    public static List<Vector3> InterestPoints(Vector3 from)
    {
        var points = new List<Vector3>();
        foreach (var renderer in SceneObject.FindObjectsOfType<MeshRenderer>())
        {
            if (!renderer.IsActiveAndEnabled || !IsInteresting(renderer.Name)) continue;
            var position = renderer.Transform.Position;
            // Renderers at the very same position count once, so an object built of several meshes
            // on one pivot is no likelier to be drawn.
            if (Vector3.Distance(position, from) <= MinInterestDistance || points.Contains(position)) continue;
            points.Add(position);
            if (points.Count > MaxInterestPoints) break;
        }
        return points;
    }

    /// <summary>
    /// Matches any part of the name in any case: "Room" accepts "bathroom_02", and also "Mushroom".
    /// </summary>
    static bool IsInteresting(string name) => InterestWords.Any(word => name.Contains(word, StringComparison.OrdinalIgnoreCase));

    /// <summary>Turns a supply crate into the level key: its own look hidden, a glowing gold key, a light and a floating mark.</summary>
    static void DressKey(SceneObject key)
    {
        // Must run before the KeyPart calls, whose new MeshRenderers would otherwise be hidden
        // too.
        foreach (var mesh in key.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (mesh.Name != IndicatorName) mesh.Enabled = false;

        var material = new Material(KeyGold) { EmissionColor = KeyGlowStart, Metallic = 1f, Smoothness = 0.8f, Name = "LevelKey" };
        var visual = SceneObject.Create("KeyVisual", key.Transform, Vector3.Zero);
        KeyPart(visual, "Shaft", PrimitiveShape.Cylinder, new Vector3(0, 0.4f, 0), new Vector3(0.05f, 0.3f, 0.05f), material);
        KeyPart(visual, "Bow", PrimitiveShape.Sphere, new Vector3(0, 0.7f, 0), new Vector3(0.25f, 0.25f, 0.1f), material);
        KeyPart(visual, "Bit1", PrimitiveShape.Box, new Vector3(0.1f, 0.2f, 0), new Vector3(0.15f, 0.05f, 0.05f), material);
        KeyPart(visual, "Bit2", PrimitiveShape.Box, new Vector3(0.1f, 0.3f, 0), new Vector3(0.15f, 0.05f, 0.05f), material);

        var lightObject = SceneObject.Create("KeyLight", key.Transform, new Vector3(0, 0.5f, 0));
        var light = lightObject.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = KeyYellow; l.Range = 7f; l.Intensity = 2f; });
        key.AddComponent<LevelKeyGlow>(g => { g.material = material; g.keyLight = light; });

        var mark = SceneObject.Create(IndicatorName, key.Transform, new Vector3(0, 1.5f, 0));
        mark.AddComponent<Canvas>(c => { c.RenderMode = CanvasRenderMode.WorldSpace; c.WorldSize = new Vector2(MarkFontSize * 1.5f, MarkFontSize * 1.5f); c.WorldUnitsPerMetre = MarkUnitsPerMetre; });
        mark.AddComponent<Text>(t =>
        {
            t.Value = KeyMark;
            t.Color = KeyYellow;
            t.FontSize = (int)MarkFontSize;
            t.FontStyle = FontStyle.Bold;
            t.Alignment = TextAnchor.MiddleCenter;
            t.RaycastTarget = false;
        });
    }

    static void KeyPart(SceneObject parent, string name, PrimitiveShape shape, Vector3 at, Vector3 scale, Material material)
    {
        var part = SceneObject.Create(name, parent.Transform, at);
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = material; r.CastShadows = false; });
    }

    /// <summary>Reminders every 35 s while searching; after 210 s without the key the search counts as done.</summary>
    IEnumerator SearchManager()
    {
        var timer = 0f;
        var nextReminder = 0f;
        // Counts game seconds in steps of one, so held game time does not use up the search.
        // Reminders fall at 0, 35, 70, 105, 140 and 175 s; at 210 the loop ends before a seventh.
        while (!keyPickedUp && timer < SearchSeconds)
        {
            if (timer >= nextReminder)
            {
                ShowKeyGoalMessage();
                nextReminder += ReminderInterval;
            }
            yield return new WaitSeconds(1f);
            timer += 1f;
        }
        if (keyPickedUp) yield break;
        Log.Info("HUDProcessing: Auto-win triggered after 3.5 minutes of searching.");
        // This is what wins the level: keySpawned is already true, so GoalReached goes straight to
        // its win branch.
        keyPickedUp = true;
        SetObjective(SearchDoneObjective);
        updateTrigger = true;
    }

    IEnumerator KeyGoalMessage()
    {
        var message = RectTransform.Create("KeyGoalMessage", Transform).At(0, 150).Sized(1200, 300);
        message.GameObject.AddComponent<Text>(t =>
        {
            t.Value = ReminderText;
            t.Color = KeyYellow;
            t.FontSize = 60;
            t.Alignment = TextAnchor.MiddleCenter;
            t.RaycastTarget = false;
        });
        message.GameObject.AddComponent<Outline>(o => { o.EffectColor = Color.Black; o.EffectDistance = new Vector2(2, 2); });
        KeyIcon(message.Transform);
        keyGoalMessage = message.GameObject;
        yield return new WaitSeconds(ReminderSeconds);
        // Destroys its own message and not the field, which may by now hold a newer reminder.
        Destroy(message.GameObject);
    }

    /// <summary>A small gold key drawn from rectangles, for the place the reminder's trailing spaces leave.</summary>
    static void KeyIcon(Transform parent)
    {
        var icon = RectTransform.Create("UIKeyIcon", parent).At(195, 0).Sized(60, 60);
        // With rectangles centred on their points, the head spans x -26 to -4 and the shaft -7.5
        // to 17.5, so they overlap and leave no gap. The teeth reach from y -11 to -1, into the
        // shaft's lower edge at -3.
        var head = IconRect(icon.Transform, "Head", -15, 0, 22, 22, IconGold);
        IconRect(head.Transform, "Hole", 0, 0, 8, 8, Color.Black);
        IconRect(icon.Transform, "Shaft", 5, 0, 25, 6, IconGold);
        IconRect(icon.Transform, "Tooth1", 10, -6, 5, 10, IconGold);
        IconRect(icon.Transform, "Tooth2", 18, -6, 5, 10, IconGold);
    }

    static RectTransform IconRect(Transform parent, string name, float x, float y, float width, float height, Color color)
    {
        var rect = RectTransform.Create(name, parent).At(x, y).Sized(width, height);
        rect.GameObject.AddComponent<Image>(i => { i.Color = color; i.RaycastTarget = false; });
        return rect;
    }
}
