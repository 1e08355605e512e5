namespace KilnEngine.UI;

/// <summary>A listener of a <see cref="Signal{T}"/>: one argument.</summary>
public delegate void SignalAction<in T>(T arg);
