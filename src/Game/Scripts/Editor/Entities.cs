/*
 * Holds one static table shared by all callers: setting an id again replaces its entity with a new
 * object, and an unknown id looks up as null and is ignored on removal.
 */
namespace QNEditor;

/// <summary>The script-level editor's entities by class id.</summary>
public static class Entities
{
    private static readonly Dictionary<int, SEntity> Table = [];

    public static void SetEntity(int classId, string type, string alias, string name) =>
        Table[classId] = new SEntity { ClassId = classId, Type = type, Alias = alias, Name = name };

    public static SEntity? GetEntity(int classId) => Table.GetValueOrDefault(classId);

    public static void RemoveEntity(int classId) => Table.Remove(classId);

    public static void Clear() => Table.Clear();
}
