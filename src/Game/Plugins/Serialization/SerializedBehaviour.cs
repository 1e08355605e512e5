using KilnEngine;

namespace Serialization;

/// <summary>
/// A component whose saved data may have any shape: the editor tools keep it as one JSON text that the
/// component's own code reads as it needs.
/// </summary>
public abstract class SerializedBehaviour : Behaviour
{
    public string serializationData = "";
}
