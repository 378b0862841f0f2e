namespace BusDash.State;

/// <summary>Chase camera mode.</summary>
public enum CAMERA_MODE
{
    FreeHand = 0,
    Static = 1,
}

/// <summary>Side a slide-in effect comes from.</summary>
public enum eMOVE_MODE
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}

/// <summary>Direction of a fade effect.</summary>
public enum eFADE_MODE
{
    FadeIn = 0,
    fadeOut = 1,
}
