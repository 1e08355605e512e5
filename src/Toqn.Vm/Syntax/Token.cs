namespace Toqn.Vm.Syntax;

/// <summary>A token and where it starts: its line and its column (1-based, counted in UTF-16 units).</summary>
internal readonly record struct Token(TokenKind Kind, int Line, int Column, string? Text = null, long IntValue = 0, double RealValue = 0);
