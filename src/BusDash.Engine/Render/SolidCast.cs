namespace BusDash.Engine.Render;

/// <summary>
/// What a ball swept along a segment meets, in shares of the segment: <see cref="Clear"/> is how far it
/// goes before it touches a solid it did not start in (1 when none), <see cref="Leaves"/> how far it must
/// go to be out of the solids it started in (0 when none).
/// </summary>
public readonly record struct SolidCast(float Clear, float Leaves);
