/// <summary>A bound class without namespace that implements an interface and has a derived class.</summary>
public class CameraController : ICameraTarget
{
}
