using System.Numerics;
using Gravelmortis.Game.Match;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Hud;

// The map radar with its pooled markers, and the compass that points at the location's centre.
public sealed partial class HUDProcessing
{
    public const int EnemyMarker = 0, FriendlyMarker = 1, ZombieMarker = 2;
    public const int HumanMarkerPool = 20;
    public const int ZombieMarkerPool = 400;
    const float RadarScale = 3f;
    const float RadarPlacement = 0.8f;
    const float CompassMinSquared = 0.0001f;
    const float CompassScaleFollow = 0.25f;
    const float CompassMarkerFollow = 0.4f;
    const float CompassBackDegreesPerSecond = 10f;

    // Map radar.
    public RectTransform? radarContainer;
    /// <summary>Marker templates: 0 enemy human, 1 friendly human, 2 zombie.</summary>
    public Template?[] radarMarkers = new Template?[3];
    public RectTransform?[] usMarkers = [];
    public RectTransform?[] ruMarkers = [];
    public RectTransform?[] z1Markers = [];

    // Compass.
    /// <summary>The location centre, at height 0.</summary>
    public Vector3 targetPosition;
    /// <summary>Where north lies in the level.</summary>
    public Vector3 nordVector = MathX.Forward;
    public Transform? compassScale, compassMarker, compassBack1, compassBack2;

    void PrepareRadarMarkers()
    {
        usMarkers = new RectTransform?[HumanMarkerPool];
        ruMarkers = new RectTransform?[HumanMarkerPool];
        z1Markers = new RectTransform?[ZombieMarkerPool];
    }

    void FindCompassTarget()
    {
        var centre = SceneObject.FindWithTag(Tags.LocationCenter);
        if (centre != null) targetPosition = centre.Transform.Position with { Y = 0f };
    }

    void UpdateMapRadar()
    {
        var eye = Camera.Main?.Transform;
        if (radarContainer == null || eye == null || npcStack == null || model == null) return;
        radarContainer.Transform.LocalEulerAngles = new Vector3(0f, 0f, MathX.Repeat(eye.EulerAngles.Y, 360f));
        var team = PlayerSpawn.GetMyFraction();
        var at = model.Transform.Position;
        ShowMarkers(usMarkers, radarMarkers[FriendlyMarker], npcStack.getRadarPositions(at, team, RadarScale));
        ShowMarkers(ruMarkers, radarMarkers[EnemyMarker], npcStack.getRadarPositions(at, 1 - team, RadarScale));
        ShowMarkers(z1Markers, radarMarkers[ZombieMarker], npcStack.getRadarPositions(at, -1, RadarScale));
    }

    /// <summary>One pooled marker per position, made on first need and never destroyed; positions past the pool are not shown.</summary>
    void ShowMarkers(RectTransform?[] pool, Template? template, List<Vector2> positions)
    {
        var used = Math.Min(positions.Count, pool.Length);
        for (var i = 0; i < used; i++)
        {
            var marker = pool[i];
            if (marker == null)
            {
                if (template == null) return;
                marker = pool[i] = Instantiate(template, radarContainer!.Transform).GetComponent<RectTransform>();
                if (marker == null) return;
            }
            marker.AnchoredPosition = positions[i] * RadarPlacement;
            marker.GameObject.SetActive(true);
        }
        for (var i = used; i < pool.Length && pool[i] != null; i++) pool[i]!.GameObject.SetActive(false);
    }

    void UpdateCompass()
    {
        var eye = Camera.Main?.Transform;
        if (eye == null) return;
        if (!CompassAngles(eye.Position, eye.Forward, targetPosition, nordVector, out var north, out var marker)) return;
        if (compassScale != null) compassScale.LocalEulerAngles = new Vector3(0f, 0f, MathX.LerpAngle(compassScale.LocalEulerAngles.Z, -north, CompassScaleFollow));
        if (compassMarker != null) compassMarker.LocalEulerAngles = new Vector3(0f, 0f, MathX.LerpAngle(compassMarker.LocalEulerAngles.Z, marker, CompassMarkerFollow));
        if (compassBack1 == null) return;
        compassBack1.Rotate(new Vector3(0f, 0f, CompassBackDegreesPerSecond * Time.deltaTime));
        if (compassBack2 != null) compassBack2.LocalEulerAngles = -compassBack1.LocalEulerAngles;
    }

    /// <summary>
    /// The compass readings: the heading (0-360°) from the camera's flat forward to north, and the angle
    /// between that forward and the direction from the location's centre to the camera, positive when
    /// the centre lies to the right; a pointer drawn pointing down turned by it points at the centre.
    /// False when standing on the centre or looking straight up or down.
    /// </summary>
    public static bool CompassAngles(Vector3 cameraPosition, Vector3 cameraForward, Vector3 target, Vector3 north, out float northAngle, out float markerAngle)
    {
        northAngle = markerAngle = 0f;
        var t = new Vector3(cameraPosition.X - target.X, 0f, cameraPosition.Z - target.Z);
        if (t.LengthSquared() < CompassMinSquared) return false;
        t = Vector3.Normalize(t);
        var f = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        if (f.LengthSquared() < CompassMinSquared) return false;
        f = Vector3.Normalize(f);
        northAngle = MathX.Repeat(MathX.SignedAngle(f, north with { Y = 0f }, MathX.Up), 360f);
        var angle = MathX.Angle(f, t);
        markerAngle = f.Z * t.X - t.Z * f.X < 0f ? angle : -angle;
        return true;
    }
}
