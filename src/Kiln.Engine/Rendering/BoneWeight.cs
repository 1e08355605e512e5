/*
 * Holds one vertex's skinning data as a plain value; the object overload and both operators go
 * through the typed Equals.
 */
namespace KilnEngine.Rendering;

#pragma warning disable IDE1006 // engine facts use the engine's lower-case names
/// <summary>The four bones that move one vertex of a skinned mesh, and how much each counts.</summary>
public struct BoneWeight : IEquatable<BoneWeight>
{
    /// <summary>
    /// Each index pairs with the weight of the same number.
    /// </summary>
    public int boneIndex0, boneIndex1, boneIndex2, boneIndex3;
    public float weight0, weight1, weight2, weight3;

    /// <summary>
    /// Slots compare in order, so the same bones listed differently are unequal; float.Equals,
    /// unlike ==, lets NaN match NaN.
    /// </summary>
    public readonly bool Equals(BoneWeight other) =>
        boneIndex0 == other.boneIndex0 && boneIndex1 == other.boneIndex1 && boneIndex2 == other.boneIndex2 && boneIndex3 == other.boneIndex3
        && weight0.Equals(other.weight0) && weight1.Equals(other.weight1) && weight2.Equals(other.weight2) && weight3.Equals(other.weight3);

    public override readonly bool Equals(object? obj) => obj is BoneWeight other && Equals(other);

    /// <summary>
    /// Must cover only fields that Equals compares; Combine takes at most eight values.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(boneIndex0, boneIndex1, boneIndex2, boneIndex3, weight0, weight1, weight2, weight3);

    public static bool operator ==(BoneWeight left, BoneWeight right) => left.Equals(right);

    public static bool operator !=(BoneWeight left, BoneWeight right) => !left.Equals(right);
}
#pragma warning restore IDE1006
