namespace KilnEngine.Physics2D;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> applies its vector.</summary>
public enum ForceMode2D
{
    /// <summary>A force in newtons, applied over the next step.</summary>
    Force = 0,

    /// <summary>A change of momentum, applied at once.</summary>
    Impulse = 1,
}
