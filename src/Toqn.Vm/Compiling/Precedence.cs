/*
 * Ranks operator binding by declaration order, so Factor compares greater than Term.
 */
namespace Toqn.Vm.Compiling;

internal enum Precedence
{
    None,
    Or,
    And,
    Not,
    Equality,
    Comparison,
    BitOr,
    BitXor,
    BitAnd,
    Shift,
    Term,
    Factor,
    Unary,
    Call,
    Primary,
}
