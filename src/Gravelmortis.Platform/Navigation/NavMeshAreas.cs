namespace Gravelmortis.Platform.Navigation;

/// <summary>The navigation areas: ground is walkable unless marked otherwise; links default to "Jump".</summary>
public static class NavMeshAreas
{
    public const int Walkable = 0;
    public const int NotWalkable = 1;
    public const int Jump = 2;
    public const int AllAreas = -1;

    internal static bool InMask(int area, int mask) => (mask & (1 << area)) != 0;
}
