namespace KilnEngine.CameraRig;

/// <summary>Which point of its members a target group stands for.</summary>
public enum GroupPositionMode
{
    /// <summary>The centre of the box around the members (each a sphere of its radius).</summary>
    GroupCenter = 0,

    /// <summary>The members' positions averaged by weight.</summary>
    GroupAverage = 1,
}
