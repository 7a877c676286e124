using Gravelmortis.Protocol;

namespace Gravelmortis.LoadTest;

/// <summary>
/// What one client of a fighting room sends, by the game's own sizes: its soldier's pose stream at 10 Hz
/// (144 bytes: the soldier's position, rotation, camera, aim and input as the game writes them), and for the
/// master the state streams of the room's 100 zombies at 10 Hz (46 bytes each: position, rotation,
/// animator speed and flags); the RPCs of a fight: shots (5 a second), hits (2 a second), and from the
/// master zombie deaths (1 a second) and frags (one every 5 seconds). Every RPC goes to the others.
/// </summary>
public static class RoomTraffic
{
    public const int SoldierPoseBytes = 144;
    public const int ZombieStateBytes = 46;
    public const int ZombiesPerRoom = 100;
    public const double StreamInterval = 0.1;
    public const double ShotInterval = 0.2;
    public const double HitInterval = 0.5;
    public const double DeathInterval = 1.0;
    public const double FragInterval = 5.0;

    public const string Shot = "RPC_LoadShot";
    public const string Hit = "RPC_LoadHit";
    public const string Death = "RPC_LoadDeath";
    public const string Frag = "RPC_LoadFrag";

    static readonly byte[] SoldierPose = Filled(SoldierPoseBytes);
    static readonly byte[] ZombieState = Filled(ZombieStateBytes);

    public static StreamEntry Pose(int viewId) => new(viewId, SoldierPose);
    public static StreamEntry Zombie(int viewId) => new(viewId, ZombieState);

    /// <summary>A shot: when, which gun, from where, which way.</summary>
    public static RpcCall ShotCall(int viewId, double now, int counter) =>
        new(viewId, RpcTarget.Others, Shot, [now, counter % 12, new System.Numerics.Vector3(counter, 1.6f, 3f), new System.Numerics.Vector3(0f, 0f, 1f)]);

    /// <summary>A hit: when, on which zombie, how hard, which part.</summary>
    public static RpcCall HitCall(int viewId, double now, int counter) =>
        new(viewId, RpcTarget.Others, Hit, [now, 1000 + counter % ZombiesPerRoom, 35.5f, counter % 16]);

    public static RpcCall DeathCall(int viewId, double now, int counter) =>
        new(viewId, RpcTarget.Others, Death, [now, 1000 + counter % ZombiesPerRoom, new System.Numerics.Vector3(counter, 0f, 2f)]);

    public static RpcCall FragCall(int viewId, double now, int counter) =>
        new(viewId, RpcTarget.Others, Frag, [now, counter % 8, "load", counter]);

    public static bool IsFight(string method) => method is Shot or Hit or Death or Frag;

    static readonly Dictionary<string, int> Sizes = new()
    {
        [Shot] = Size(ShotCall(1, 0, 0)), [Hit] = Size(HitCall(1, 0, 0)), [Death] = Size(DeathCall(1, 0, 0)), [Frag] = Size(FragCall(1, 0, 0)),
    };

    /// <summary>Bytes of a fight RPC as it goes on the wire (the light traffic's mark RPC counts as a shot).</summary>
    public static int SizeOf(string method) => Sizes.TryGetValue(method, out var size) ? size : Sizes[Shot];

    static int Size(RpcCall call)
    {
        var w = new WireWriter();
        call.Write(w);
        return w.Length;
    }

    static byte[] Filled(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        return bytes;
    }
}
