namespace VisualFlow;

/// <summary>How a drag forwards finger movement to its test.</summary>
public enum TypeMoveVector
{
    MoveFree = 0,
    MoveLock = 1,
    MoveCenter = 2,
}

public enum Orientation
{
    Vertical = 0,
    Horizontal = 1,
}

public enum MoveVector
{
    MoveHorizontalLeft = 0,
    MoveHorizontalRight = 1,
    MoveVerticalDown = 2,
    MoveVerticalUp = 3,
}

/// <summary>An authoring label for box areas.</summary>
public enum BoxCurrent
{
    BoxArea0 = 0,
    BoxArea1 = 1,
    BoxArea2 = 2,
    BoxArea3 = 3,
    BoxArea4 = 4,
    BoxArea5 = 5,
    BoxArea6 = 6,
    BoxArea7 = 7,
    BoxArea8 = 8,
}
