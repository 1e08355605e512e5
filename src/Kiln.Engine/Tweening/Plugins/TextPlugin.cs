/*
 * Builds the shown string anew on each evaluation from a revealed prefix of the new text and a
 * tail. FromValue turns a null start into an empty string, which Evaluate relies on when it reads
 * the start's length. The tail comes from the old text, or from a random generator shared by the
 * text tweens.
 */
using System.Text;

namespace KilnEngine.Tweening;

/// <summary>
/// Types a text over the old one from the left: the revealed part is the new text's, the rest the old text's
/// or, with a scramble mode, random characters of that mode.
/// </summary>
internal sealed class TextPlugin : TweenPlugin<string, string, TextOptions>
{
    public static readonly TextPlugin Instance = new();
    /// <summary>
    /// The fixed seed repeats the same sequence of draws in each run; tweens that scramble take
    /// turns drawing from it.
    /// </summary>
    static readonly Random Scrambler = new(7);

    public override string FromValue(string value, string end) => value ?? string.Empty;

    public override string Add(string a, string b) => a + b;

    public override string Change(string start, string end) => end;

    public override string Evaluate(in TextOptions options, string start, string end, string change, float progress)
    {
        end ??= string.Empty;
        int length = Math.Max(start.Length, end.Length);
        // From "abcdef" to "XYZ" at progress 0.5, 1.5 rounds to 2 and the result is "XYcdef".
        int revealed = (int)float.Round(Math.Clamp(progress, 0f, 1f) * end.Length);
        // Once the new text is fully revealed, what is left of a longer old text disappears in one
        // step.
        if (revealed >= end.Length)
        {
            return end;
        }
        var text = new StringBuilder(end, 0, revealed, length);
        string chars = ScrambleChars(options);
        if (chars.Length > 0)
        {
            // Fills up to the new text's length, with fresh draws per call, so the tail flickers
            // while the tween runs.
            for (int i = revealed; i < end.Length; i++)
            {
                text.Append(chars[Scrambler.Next(chars.Length)]);
            }
        }
        else if (start.Length > revealed)
        {
            text.Append(start, revealed, start.Length - revealed);
        }
        return text.ToString();
    }

    public override string Convert(object value) => value?.ToString() ?? string.Empty;

    /// <summary>
    /// An empty result makes Evaluate keep the old text as the tail; Custom without characters ends
    /// up there too.
    /// </summary>
    static string ScrambleChars(in TextOptions options) => options.scrambleMode switch
    {
        TextScramble.Uppercase => "ABCDEFGHIJKLMNOPQRSTUVWXYZ",
        TextScramble.Lowercase => "abcdefghijklmnopqrstuvwxyz",
        TextScramble.Numerals => "0123456789",
        TextScramble.All => "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789",
        TextScramble.Custom => options.scrambleChars ?? string.Empty,
        _ => string.Empty,
    };
}
