namespace KilnEngine.UI.Events;

/// <summary>The base of every UI event handler kind.</summary>
public interface IEventSystemHandler;
