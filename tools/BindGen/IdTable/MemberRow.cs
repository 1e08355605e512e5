namespace Kiln.BindGen.IdTable;

/// <summary>
/// One function id of a class: its script name ("new" for the constructor) and id. A retired row keeps the id
/// of a member that is no longer bound, so that it is never given out again.
/// </summary>
public sealed record MemberRow(string ScriptName, int Id, bool Retired, int Line);
