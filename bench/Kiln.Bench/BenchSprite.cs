namespace Kiln.Bench;

/// <summary>One sprite of the benchmark scene: where it is, how big, which texture, which tint.</summary>
internal readonly record struct BenchSprite(float X, float Y, float Size, float Rotation, int Texture, byte R, byte G, byte B);
