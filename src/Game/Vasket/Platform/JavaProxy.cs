/// <summary>A host object standing for a Java interface: the Java side's calls arrive as the method's name and its arguments.</summary>
public abstract class JavaProxy
{
    protected JavaProxy(string interfaceName) => InterfaceName = interfaceName;

    public string InterfaceName { get; }

    /// <summary>Called on a Java thread; returns what Java gets back.</summary>
    public abstract object? Invoke(string methodName, object?[]? args);
}
