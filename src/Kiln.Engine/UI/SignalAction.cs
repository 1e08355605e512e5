namespace KilnEngine.UI;

/// <summary>A listener of a <see cref="Signal"/>: no argument.</summary>
public delegate void SignalAction();
