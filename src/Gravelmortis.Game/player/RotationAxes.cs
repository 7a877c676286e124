namespace Gravelmortis.Game.Player;

/// <summary>Which look axes turn the view.</summary>
public enum RotationAxes
{
    MouseXAndY = 0,
    MouseX = 1,
    MouseY = 2,
}
