namespace KilnEngine.UI;

/// <summary>An element that layout groups skip when <see cref="ignoreLayout"/> is set.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
