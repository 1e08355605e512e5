using System.Text;

namespace Kiln.Pack.Content;

/// <summary>Reads a content file as UTF-8, refusing bytes that are not (rather than turning them into replacement marks).</summary>
internal static class ContentText
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string Read(string file)
    {
        try
        {
            var bytes = File.ReadAllBytes(file);
            var text = Strict.GetString(bytes);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        catch (DecoderFallbackException)
        {
            throw new PackException($"{file}: not valid UTF-8 text");
        }
    }
}
