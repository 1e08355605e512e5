using Serialization;

/// <summary>Carries the red-dot (notice badge) data of a template for the scripts; no behaviour of its own.</summary>
public class RedpointContainer : SerializedBehaviour
{
}
