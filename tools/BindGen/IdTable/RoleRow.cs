namespace Kiln.BindGen.IdTable;

/// <summary>
/// One platform class of the role table: its id, what it stands for, the registry's counts of its constructor,
/// instance and static functions, and why ours differ where they differ much (or what it does not do here).
/// </summary>
public sealed record RoleRow(int Id, string Group, (int Constructors, int Instance, int Static) Counts, string Role, string? Note, int Line)
{
    public int Total => Counts.Constructors + Counts.Instance + Counts.Static;
}
