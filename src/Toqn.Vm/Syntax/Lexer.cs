/*
 * Scans source text once, left to right, into a flat token list that ends with Newline and End.
 * Run notes where each token starts, then hands numbers, strings and punctuation to a reader that
 * moves _pos past what it took and adds the tokens. Two stacks link these readers: _brackets
 * decides whether a line break becomes a token, and _interpolationDepths tells which '}' leads
 * from an expression back into the text of its string. The first fault throws a CompileException,
 * so the caller gets a complete list or none.
 */
using System.Globalization;
using System.Text;
using Toqn.Vm.Values;

namespace Toqn.Vm.Syntax;

/// <summary>Turns source text into tokens. Newlines are tokens (they end statements) except inside
/// parentheses and brackets.</summary>
internal sealed class Lexer
{
    /// <summary>The keyword a word is, or <see cref="TokenKind.Name"/>: a switch the compiler turns into
    /// length and character tests, so starting a machine compiles no dictionary code.</summary>
    private static TokenKind KeywordOf(string word) => word switch
    {
        "var" => TokenKind.Var,
        "const" => TokenKind.Const,
        "fn" => TokenKind.Fn,
        "class" => TokenKind.Class,
        "static" => TokenKind.Static,
        "return" => TokenKind.Return,
        "if" => TokenKind.If,
        "else" => TokenKind.Else,
        "while" => TokenKind.While,
        "for" => TokenKind.For,
        "in" => TokenKind.In,
        "break" => TokenKind.Break,
        "continue" => TokenKind.Continue,
        "true" => TokenKind.True,
        "false" => TokenKind.False,
        "nil" => TokenKind.Nil,
        "and" => TokenKind.And,
        "or" => TokenKind.Or,
        "not" => TokenKind.Not,
        "this" => TokenKind.This,
        "super" => TokenKind.Super,
        "import" => TokenKind.Import,
        "as" => TokenKind.As,
        "try" => TokenKind.Try,
        "catch" => TokenKind.Catch,
        "throw" => TokenKind.Throw,
        _ => TokenKind.Name,
    };

    private readonly string _src;
    private readonly string _path;
    private readonly List<Token> _tokens = [];
    /// <summary>
    /// For each open interpolation, the bracket count just before its brace was pushed; the
    /// innermost is on top.
    /// </summary>
    private readonly Stack<int> _interpolationDepths = new();
    private readonly Stack<TokenKind> _brackets = new();
    private int _pos;
    private int _line = 1;
    /// <summary>
    /// Index in the source of the current line's first character; columns are counted from it.
    /// </summary>
    private int _lineStart;
    private int _tokenStart;
    /// <summary>
    /// Kept apart from _line because a string or block comment can run over several lines, while
    /// its token or error belongs where it started.
    /// </summary>
    private int _tokenLine = 1;
    private int _tokenLineStart;

    private Lexer(string path, string src)
    {
        _path = path;
        _src = src;
    }

    public static List<Token> Tokenize(string path, string source)
    {
        var lexer = new Lexer(path, source);
        lexer.Run();
        return lexer._tokens;
    }

    /// <summary>An error at the start of the token being read.</summary>
    private CompileException Error(string reason) => new(_path, _tokenLine, _tokenStart - _tokenLineStart + 1, reason);

    /// <summary>An error at the character just read.</summary>
    private CompileException ErrorHere(string reason) => new(_path, _line, Math.Max(1, _pos - _lineStart), reason);

    /// <summary>A line ends at the '\n' at <paramref name="at"/>.</summary>
    private void NewLine(int at)
    {
        _line++;
        _lineStart = at + 1;
    }

    /// <summary>
    /// Gives '\0' past the end, so lookahead needs no bounds check. A real NUL in the source looks
    /// the same, which is why the scanning loops also test _pos.
    /// </summary>
    private char Peek(int ahead = 0) => _pos + ahead < _src.Length ? _src[_pos + ahead] : '\0';

    private int TokenColumn => _tokenStart - _tokenLineStart + 1;

    private void Add(TokenKind kind, string? text = null) => _tokens.Add(new Token(kind, _tokenLine, TokenColumn, text));

    /// <summary>
    /// The innermost bracket alone decides: a line break in "f([1," is dropped, but one after
    /// "f(fn() {" is a token again, so statements in that body still end.
    /// </summary>
    private bool InParens => _brackets.Count > 0 && _brackets.Peek() != TokenKind.LBrace;

    private void Run()
    {
        while (_pos < _src.Length)
        {
            char c = _src[_pos];
            // Set before any reader moves _pos or _line, since Add and Error take their position
            // from these three fields.
            _tokenStart = _pos;
            _tokenLine = _line;
            _tokenLineStart = _lineStart;
            if (c == '\n')
            {
                if (!InParens) Add(TokenKind.Newline);
                NewLine(_pos);
                _pos++;
                continue;
            }
            // Skipping '\r' makes a "\r\n" line end give a single Newline token.
            if (c is ' ' or '\t' or '\r' or '\uFEFF')
            {
                _pos++;
                continue;
            }
            if (c == '/' && Peek(1) == '/')
            {
                while (_pos < _src.Length && _src[_pos] != '\n') _pos++;
                continue;
            }
            if (c == '/' && Peek(1) == '*')
            {
                SkipBlockComment();
                continue;
            }
            if (char.IsAsciiDigit(c))
            {
                Number();
                continue;
            }
            // Names are ASCII: any other letter falls through to Punctuation and is an error
            // there.
            if (char.IsAsciiLetter(c) || c == '_')
            {
                int start = _pos;
                while (_pos < _src.Length && (char.IsAsciiLetterOrDigit(_src[_pos]) || _src[_pos] == '_')) _pos++;
                string word = _src[start.._pos];
                // Keywords keep their text too, just as names do.
                Add(KeywordOf(word), word);
                continue;
            }
            if (c == '"')
            {
                _pos++;
                StringBody(false);
                continue;
            }
            Punctuation(c);
        }
        // An ordinary '}' cannot empty this stack, so an entry left here means the source ended
        // inside a "${" expression.
        if (_interpolationDepths.Count > 0) throw Error("unterminated string interpolation");
        _tokenStart = _pos;
        _tokenLine = _line;
        _tokenLineStart = _lineStart;
        // Added even when the source already ends in a line break, so a last statement without one
        // is still ended.
        Add(TokenKind.Newline);
        Add(TokenKind.End);
    }

    private void SkipBlockComment()
    {
        _pos += 2;
        while (_pos < _src.Length && !(_src[_pos] == '*' && Peek(1) == '/'))
        {
            if (_src[_pos] == '\n') NewLine(_pos);
            _pos++;
        }
        if (_pos >= _src.Length) throw Error("unterminated comment");
        _pos += 2;
    }

    private void Number()
    {
        int start = _pos;
        if (_src[_pos] == '0' && (Peek(1) == 'x' || Peek(1) == 'X'))
        {
            _pos += 2;
            int hs = _pos;
            while (_pos < _src.Length && (char.IsAsciiHexDigit(_src[_pos]) || _src[_pos] == '_')) _pos++;
            string hex = _src[hs.._pos].Replace("_", "");
            // Sixteen digits fill all 64 bits, sign included, so 0xFFFFFFFFFFFFFFFF is -1. The
            // length test catches "0x" and "0x_", which leave no digits.
            if (hex.Length == 0 || !long.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out long hv))
                throw Error("malformed hexadecimal literal");
            _tokens.Add(new Token(TokenKind.Int, _tokenLine, TokenColumn, null, hv));
            return;
        }
        bool isReal = false;
        while (_pos < _src.Length && (char.IsAsciiDigit(_src[_pos]) || _src[_pos] == '_')) _pos++;
        // The dot needs a digit after it, so "1..5" reads as 1, DotDot, 5, and a dot before a name
        // stays a token of its own.
        if (Peek() == '.' && char.IsAsciiDigit(Peek(1)))
        {
            isReal = true;
            _pos++;
            while (_pos < _src.Length && char.IsAsciiDigit(_src[_pos])) _pos++;
        }
        // Without a digit after the 'e' or its sign, the number ends here and the 'e' starts a
        // name.
        if (Peek() is 'e' or 'E' && (char.IsAsciiDigit(Peek(1)) || (Peek(1) is '+' or '-' && char.IsAsciiDigit(Peek(2)))))
        {
            isReal = true;
            // Passes the 'e' and the sign or first digit, whichever follows; the loop below may
            // then find no more digits, as in "1e5".
            _pos += 2;
            while (_pos < _src.Length && char.IsAsciiDigit(_src[_pos])) _pos++;
        }
        string text = _src[start.._pos].Replace("_", "");
        if (isReal)
        {
            _tokens.Add(new Token(TokenKind.Real, _tokenLine, TokenColumn, null, 0, double.Parse(text, CultureInfo.InvariantCulture)));
            return;
        }
        if (!TryDecimal(text, out long v))
            throw Error("integer literal too large");
        _tokens.Add(new Token(TokenKind.Int, _tokenLine, TokenColumn, null, v));
    }

    /// <summary>Decimal digits as a number, without the culture data a first parse with a format provider
    /// loads (most programs' only use of it).</summary>
    private static bool TryDecimal(string digits, out long value)
    {
        value = 0;
        foreach (char c in digits)
        {
            int digit = c - '0';
            // Tests before multiplying, so value cannot overflow. With 922337203685477580 read so
            // far, a 7 passes because the bound is that same number; an 8 lowers the bound to
            // 922337203685477579 and fails.
            if (value > (long.MaxValue - digit) / 10) return false;
            value = value * 10 + digit;
        }
        return digits.Length > 0;
    }

    /// <summary>
    /// Reads string text from just after the opening quote, or after the '}' of an expression when
    /// continuation is true, up to the closing quote or the next "${". Empty pieces are added too:
    /// "${a}${b}" gives Interpolation, a, InterpolationMid, b, InterpolationEnd, with three empty
    /// texts.
    /// </summary>
    private void StringBody(bool continuation)
    {
        var sb = new StringBuilder();
        while (true)
        {
            if (_pos >= _src.Length) throw Error("unterminated string");
            char c = _src[_pos++];
            if (c == '"')
            {
                Add(continuation ? TokenKind.InterpolationEnd : TokenKind.String, sb.ToString());
                return;
            }
            // The line break also stays in the text; only the line count needs care here.
            if (c == '\n') NewLine(_pos - 1);
            if (c == '$' && Peek() == '{')
            {
                _pos++;
                // A continuation is not tested because its own entry was popped at the '}',
                // leaving room for it again. The ninth level fails.
                if (!continuation && _interpolationDepths.Count >= 8) throw Error("string interpolation nested too deeply");
                Add(continuation ? TokenKind.InterpolationMid : TokenKind.Interpolation, sb.ToString());
                // The count must be taken before the brace is pushed. The other way round, the '}'
                // of a block inside the expression would be taken for its end.
                _interpolationDepths.Push(_brackets.Count);
                _brackets.Push(TokenKind.LBrace);
                return;
            }
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            // At the end of the source this is '\0', which ends in the unknown escape error.
            char e = Peek();
            _pos++;
            switch (e)
            {
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case 'r': sb.Append('\r'); break;
                case '0': sb.Append('\0'); break;
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '$': sb.Append('$'); break;
                case 'u':
                    if (Peek() != '{') throw ErrorHere("expected '{' after \\u");
                    int close = _src.IndexOf('}', _pos);
                    // With _pos on the '{', a distance of 7 allows six digits. Surrogate values
                    // must be refused here, since ConvertFromUtf32 throws its own exception for
                    // them.
                    if (close < 0 || close - _pos > 7 || !int.TryParse(_src.AsSpan(_pos + 1, close - _pos - 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int cp) || cp > 0x10FFFF || (cp >= 0xD800 && cp <= 0xDFFF))
                        throw ErrorHere("malformed \\u{...} escape");
                    // A code point above U+FFFF adds two UTF-16 units.
                    sb.Append(char.ConvertFromUtf32(cp));
                    _pos = close + 1;
                    break;
                default: throw ErrorHere($"unknown escape '\\{e}'");
            }
        }
    }

    private void Punctuation(char c)
    {
        // Moving past c first puts its possible second character at _pos, where Two and Shift
        // expect it.
        _pos++;
        char n = Peek();
        switch (c)
        {
            case '(': Open(TokenKind.LParen); return;
            case '[': Open(TokenKind.LBracket); return;
            case '{': Open(TokenKind.LBrace); return;
            case ')': Close(TokenKind.LParen, TokenKind.RParen); return;
            case ']': Close(TokenKind.LBracket, TokenKind.RBracket); return;
            case '}':
                // In "${ {x} }" the interpolation stored 0. The inner '}' sees two brackets, and 0
                // is not 1, so it closes normally; the outer one sees one bracket, matches, and
                // string reading resumes.
                if (_interpolationDepths.Count > 0 && _interpolationDepths.Peek() == _brackets.Count - 1)
                {
                    _interpolationDepths.Pop();
                    _brackets.Pop();
                    StringBody(true);
                    return;
                }
                Close(TokenKind.LBrace, TokenKind.RBrace);
                return;
            case ',': Add(TokenKind.Comma); return;
            case ':': Add(TokenKind.Colon); return;
            case ';': Add(TokenKind.Semicolon); return;
            case '.':
                if (n == '.') { _pos++; Add(TokenKind.DotDot); }
                else Add(TokenKind.Dot);
                return;
            case '+': Two('=', TokenKind.PlusEq, TokenKind.Plus); return;
            case '-': Two('=', TokenKind.MinusEq, TokenKind.Minus); return;
            case '*': Two('=', TokenKind.StarEq, TokenKind.Star); return;
            case '/': Two('=', TokenKind.SlashEq, TokenKind.Slash); return;
            case '%': Two('=', TokenKind.PercentEq, TokenKind.Percent); return;
            case '=': Two('=', TokenKind.EqEq, TokenKind.Eq); return;
            case '!': Two('=', TokenKind.BangEq, TokenKind.Bang); return;
            case '<':
                if (n == '<') Shift(TokenKind.LessLessEq, TokenKind.LessLess);
                else Two('=', TokenKind.LessEq, TokenKind.Less);
                return;
            case '>':
                if (n == '>') Shift(TokenKind.GreaterGreaterEq, TokenKind.GreaterGreater);
                else Two('=', TokenKind.GreaterEq, TokenKind.Greater);
                return;
            case '&': Two('=', TokenKind.AmpEq, TokenKind.Amp); return;
            case '|': Two('=', TokenKind.PipeEq, TokenKind.Pipe); return;
            case '^': Two('=', TokenKind.CaretEq, TokenKind.Caret); return;
            case '~':
                if (n == '/')
                {
                    _pos++;
                    Add(TokenKind.TildeSlash);
                }
                else Add(TokenKind.Tilde);
                return;
            default:
                // c is one UTF-16 unit, so a character outside the basic plane is reported by its
                // first surrogate.
                throw Error(char.IsControl(c) || c > 126 ? $"unexpected character U+{(int)c:X4}" : $"unexpected character '{c}'");
        }
    }

    /// <summary>
    /// Takes the longer operator when second comes next, otherwise adds single and leaves that
    /// character for the next pass.
    /// </summary>
    private void Two(char second, TokenKind both, TokenKind single)
    {
        if (Peek() == second)
        {
            _pos++;
            Add(both);
        }
        else Add(single);
    }

    /// <summary>"&lt;&lt;" or "&gt;&gt;", the second character still to read, perhaps followed by '='.</summary>
    private void Shift(TokenKind withEq, TokenKind alone)
    {
        // After this step, ">>=" becomes one token, while ">>>=" splits into ">>" and ">=".
        _pos++;
        Two('=', withEq, alone);
    }

    private void Open(TokenKind kind)
    {
        // The count includes braces pushed by open interpolations.
        if (_brackets.Count >= 4 * Limits.MaxNesting) throw Error("nesting too deep");
        _brackets.Push(kind);
        Add(kind);
    }

    private void Close(TokenKind open, TokenKind close)
    {
        // The closing bracket must match the innermost open one, so "(]" fails at the ']'. The
        // count test comes first because Peek throws on an empty stack.
        if (_brackets.Count == 0 || _brackets.Peek() != open) throw Error($"unexpected '{Describe(close)}'");
        _brackets.Pop();
        Add(close);
    }

    /// <summary>
    /// Names a token kind for error messages. Kinds not listed use their enum name in lower case:
    /// right for keywords such as While, but EqEq reads "eqeq".
    /// </summary>
    public static string Describe(TokenKind kind) => kind switch
    {
        TokenKind.RParen => ")",
        TokenKind.RBracket => "]",
        TokenKind.RBrace => "}",
        TokenKind.LParen => "(",
        TokenKind.LBracket => "[",
        TokenKind.LBrace => "{",
        TokenKind.Comma => ",",
        TokenKind.Colon => ":",
        TokenKind.Eq => "=",
        TokenKind.Newline => "end of line",
        TokenKind.End => "end of file",
        TokenKind.Dot => ".",
        TokenKind.Name => "a name",
        _ => kind.ToString().ToLowerInvariant(),
    };
}
