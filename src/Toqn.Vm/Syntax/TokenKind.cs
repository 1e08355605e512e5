namespace Toqn.Vm.Syntax;

internal enum TokenKind : byte
{
    End,
    Newline,
    Name,
    Int,
    Real,
    String,
    /// <summary>The text of a string up to a <c>${</c>; the expression and the rest follow.</summary>
    Interpolation,
    /// <summary>Text between two interpolated expressions.</summary>
    InterpolationMid,
    /// <summary>The text after the last interpolated expression, up to the closing quote.</summary>
    InterpolationEnd,

    LParen, RParen, LBracket, RBracket, LBrace, RBrace,
    Comma, Dot, DotDot, Colon, Semicolon,
    Plus, Minus, Star, Slash, TildeSlash, Percent, Bang,
    Eq, EqEq, BangEq, Less, LessEq, Greater, GreaterEq,
    PlusEq, MinusEq, StarEq, SlashEq, PercentEq,
    Amp, Pipe, Caret, Tilde, LessLess, GreaterGreater,
    AmpEq, PipeEq, CaretEq, LessLessEq, GreaterGreaterEq,

    Var, Const, Fn, Class, Static, Return, If, Else, While, For, In, Break, Continue,
    True, False, Nil, And, Or, Not, This, Super, Import, As, Try, Catch, Throw,
}
