namespace Kalvora.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over one fixed step (mass matters).</summary>
    Force,
    /// <summary>Newton-seconds, applied at once (mass matters).</summary>
    Impulse,
    /// <summary>Metres per second added at once (mass ignored).</summary>
    VelocityChange,
    /// <summary>Metres per second² over one fixed step (mass ignored).</summary>
    Acceleration,
}
