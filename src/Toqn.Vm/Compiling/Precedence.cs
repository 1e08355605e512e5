namespace Toqn.Vm.Compiling;

internal enum Precedence
{
    None,
    Or,
    And,
    Not,
    Equality,
    Comparison,
    Term,
    Factor,
    Unary,
    Call,
    Primary,
}
