using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Hud;

/// <summary>
/// The sweep radar: a beam turning at about 400 degrees a second and an echo marker that rises with the
/// number and closeness of zombies under the beam. The weighting runs on a worker thread over a table of
/// zombie positions that every zombie keeps up to date (monsters' ZombiePositions); the main thread reads one number per step.
/// </summary>
public sealed class radarProcessing : Component
{
    const float BeamStepDegrees = 4f;
    const float StepSeconds = 0.01f;
    const int StepMilliseconds = 10;
    const float MaxWeight = 1.7f;
    const float MarkerBaseHeight = 85f;
    const float MarkerRise = 20f;
    const float MarkerJitter = 0.1f;
    /// <summary>cos 11.5°: only zombies this close to the beam's line count.</summary>
    const float BeamCosine = 0.98f;
    const float BeamSharpness = 50f;
    const float WeightScale = 10f;
    const float MinHorizontal = 0.00001f;

    // Scene values.
    /// <summary>The rotating beam picture.</summary>
    public Transform? radar;
    /// <summary>The echo marker.</summary>
    public RectTransform? marker;

    // State. fwd, dir and playerPos are shared with the worker under posesLock.
    public Thread? apThread;
    public volatile bool isRunning = true;
    /// <summary>Current beam direction (horizontal unit vector).</summary>
    public Vector3 fwd;
    /// <summary>Worker scratch: direction to the zombie being weighed.</summary>
    public Vector3 dir;
    /// <summary>Camera position at the last sweep step.</summary>
    public Vector3 playerPos;
    public volatile bool readyFlag;
    float weightValue;

    /// <summary>The main camera, taken on start.</summary>
    public static Transform? player { get => HudState.Current.radarCamera; set => HudState.Current.radarCamera = value; }
    /// <summary>Zombie positions by zombie id, as the zombies publish them.</summary>
    public static Dictionary<int, Vector3> posesDict => ZombiePositions.ById;
    static object posesLock => ZombiePositions.Gate;

    readonly List<Vector3> workerCopy = new();
    /// <summary>Set when the radar stops, so the worker ends at once rather than at its next step.</summary>
    readonly AutoResetEvent stopped = new(false);
    bool started;

    /// <summary>Zombie presence under the beam, written by the worker.</summary>
    public float weight
    {
        get => Volatile.Read(ref weightValue);
        set => Volatile.Write(ref weightValue, value);
    }

    protected override void OnEnable()
    {
        if (started) Resume();
    }

    protected override void Start()
    {
        Engine.Instance.GetOrAddSystem<Workers>().Radars.Add(this);
        player = Camera.Main?.Transform;
        lock (posesLock) posesDict.Clear();
        started = true;
        Resume();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        apThread?.Join();
        Engine.Instance.GetSystem<Workers>()?.Radars.Remove(this);
    }

    // ----- the table the zombies keep -----

    public static void addZombie(int hash, Vector3 pos) => ZombiePositions.Set(hash, pos);

    public static void UpdateZombiePos(int hash, Vector3 pos) => ZombiePositions.Set(hash, pos);

    public static void removeZombie(int hash) => ZombiePositions.Remove(hash);

    /// <summary>
    /// What one zombie adds to the weight: full at the beam's centre line, nothing beyond about 11.5°,
    /// and 10 / distance, so nearer ones count more.
    /// </summary>
    public static float Contribution(Vector3 beam, Vector3 from, Vector3 zombie, out Vector3 direction)
    {
        var flat = new Vector3(zombie.X - from.X, 0f, zombie.Z - from.Z);
        var length = flat.Length();
        direction = length > MinHorizontal ? flat / length : Vector3.Zero;
        var a = Math.Clamp((Vector3.Dot(beam, direction) - BeamCosine) * BeamSharpness, 0f, 1f);
        if (a == 0f) return 0f;
        var distance = Vector3.Distance(from, zombie);
        return distance > 0f ? a * a * a * a * WeightScale / distance : 0f;
    }

    /// <summary>The beam's direction: the camera's forward made horizontal, turned by the beam angle.</summary>
    public static Vector3 BeamDirection(Vector3 cameraForward, float beamAngle)
    {
        var flat = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        var length = flat.Length();
        if (length < MinHorizontal) return Vector3.Zero;
        return Vector3.Transform(flat / length, MathX.AngleAxis(beamAngle, MathX.Up));
    }

    // ----- the sweep and its worker -----

    void Stop()
    {
        isRunning = false;
        stopped.Set();
    }

    void Resume()
    {
        apThread?.Join();
        apThread = null;
        isRunning = true;
        StartRoutine(Sweep());
    }

    IEnumerator Sweep()
    {
        var beamAngle = 0f;
        apThread = new Thread(WorkerLoop) { IsBackground = true, Name = "Sweep radar" };
        apThread.Start();
        while (isRunning)
        {
            readyFlag = false;
            if (player != null)
            {
                var beam = BeamDirection(player.Forward, beamAngle);
                lock (posesLock) fwd = beam;
            }
            if (radar != null) radar.LocalRotation = MathX.Euler(0f, 0f, -beamAngle);
            beamAngle = MathX.Repeat(beamAngle + BeamStepDegrees, 360f);

            var w = Math.Clamp(weight, 0f, MaxWeight);
            weight = w;
            if (marker != null)
                marker.AnchoredPosition = marker.AnchoredPosition with { Y = MarkerBaseHeight + MarkerRise * w * Rng.Range(1f - MarkerJitter, 1f + MarkerJitter) };

            yield return WaitSeconds.Of(StepSeconds);
            if (player != null)
            {
                var position = player.Position;
                lock (posesLock) playerPos = position;
            }
        }
    }

    // Never touches the engine: copies the pose and the table under the lock and weighs the copy. It weighs at
    // the sweep's pace, so on a single core it does not take turns with the game a thousand times a second
    // (nor is it woken by the game every step, which costs the game a switch to it each frame).
    void WorkerLoop()
    {
        while (isRunning)
        {
            stopped.WaitOne(StepMilliseconds);
            if (!isRunning) break;
            Vector3 beam, from;
            lock (posesLock)
            {
                beam = fwd;
                from = playerPos;
                workerCopy.Clear();
                workerCopy.AddRange(posesDict.Values);
            }
            var sum = 0f;
            foreach (var zombie in workerCopy) sum += Contribution(beam, from, zombie, out dir);
            weight = sum;
            readyFlag = true;
        }
    }

    /// <summary>Stops every worker when the engine shuts down without destroying its objects.</summary>
    sealed class Workers : EngineSystem
    {
        public readonly HashSet<radarProcessing> Radars = new();

        public override void OnShutdown()
        {
            foreach (var radar in Radars) radar.Stop();
        }
    }
}
