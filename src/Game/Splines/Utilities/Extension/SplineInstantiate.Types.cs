using KilnEngine;

namespace PRYM.Graphics.Splines;

public partial class SplineInstantiate
{
    /// <summary>A template to place and how likely it is chosen.</summary>
    [Serializable]
    public class InstantiableItem
    {
        public GameObject? Prefab;
        public float Probability = 1;
    }

    public enum Method { InstanceCount = 0, SpacingDistance = 1, LinearDistance = 2 }

    public enum Space { Spline = 0, Local = 1, World = 2 }

    public enum AlignAxis { XAxis = 0, YAxis = 1, ZAxis = 2, NegativeXAxis = 3, NegativeYAxis = 4, NegativeZAxis = 5 }

    public enum OffsetSpace { Spline = 0, Local = 1, World = 2, Object = 3 }

    /// <summary>A random offset per instance: a range per axis, each axis drawn or fixed at its minimum, in a frame of its own.</summary>
    [Serializable]
    public class Vector3Offset
    {
        [Flags]
        public enum Setup { None = 0, HasOffset = 1, HasCustomSpace = 2 }

#pragma warning disable IDE1006 // saved fields keep the names scene files store
        public Setup setup;
        public Vector3 min;
        public Vector3 max;
        public bool randomX = true;
        public bool randomY = true;
        public bool randomZ = true;
        public OffsetSpace space;
#pragma warning restore IDE1006

        /// <summary>The offset of one instance: each component drawn in [min, max] when its flag is set, else min.</summary>
        public Vector3 GetNextOffset() => new(
            randomX ? SeededRandom.Range(min.x, max.x) : min.x,
            randomY ? SeededRandom.Range(min.y, max.y) : min.y,
            randomZ ? SeededRandom.Range(min.z, max.z) : min.z);
    }
}
