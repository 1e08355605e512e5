namespace Kiln.BindGen.IdTable;

/// <summary>A callback type scripts may pass a function for: its delegate type id and host delegate type.</summary>
public sealed record DelegateRow(int Id, string HostType, int Line);
