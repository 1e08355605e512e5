namespace Toqn.Vm.Syntax;

internal readonly record struct Token(TokenKind Kind, int Line, string? Text = null, long IntValue = 0, double RealValue = 0);
