using KilnEngine;

namespace toqn.runtime;

public sealed partial class QnVm
{
    /// <summary>
    /// Type ids entered when the machine is made, in this order; a later row under the same id takes the
    /// forward entry (id 2 reads back as int, id 3 as float) while every row keeps its reverse entry.
    /// </summary>
    static readonly (Type Type, long Id)[] PresetTypeIds =
    [
        (typeof(void), 1),
        (typeof(double), 3),
        (typeof(float), 3),
        (typeof(long), 2),
        (typeof(uint), 2),
        (typeof(char), 2),
        (typeof(int), 2),
        (typeof(string), 10),
        (typeof(bool), 99),
        (typeof(Array), 13),
        (typeof(Vector2), 128),
        (typeof(Vector3), 129),
        (typeof(Vector4), 130),
        (typeof(Color), 131),
        (typeof(Quaternion), 132),
        (typeof(Vector2Int), 133),
        (typeof(Vector3Int), 134),
        (typeof(QnFunction), 12),
        (typeof(QnObject), 9),
    ];
}
