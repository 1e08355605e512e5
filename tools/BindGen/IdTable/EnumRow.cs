namespace Kiln.BindGen.IdTable;

/// <summary>A bound enumeration, defined right after the class row that precedes it in the file.</summary>
public sealed record EnumRow(string HostType, int AfterClassCount, int Line);
