/// <summary>An interface of a bound class; script values never match it.</summary>
public interface ICameraTarget
{
}
