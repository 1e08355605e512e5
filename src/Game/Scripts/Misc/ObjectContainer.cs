using KilnEngine;

#pragma warning disable IDE1006 // the container keeps the names the scene data use
/// <summary>A named table of objects of one kind. Whoever sets the component up supplies the map.</summary>
public class ObjectContainer<T> : Behaviour
{
    public Dictionary<string, T>? allObjects;

    public string[] AllNames => allObjects is null ? [] : [.. allObjects.Keys];

    public T? Query(string name) => allObjects is not null && allObjects.TryGetValue(name, out T? found) ? found : default;

    public T? GetResource(string name) => Query(name);
}
#pragma warning restore IDE1006
