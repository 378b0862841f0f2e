using System.Text;
using CsCheck;

namespace BusDash.Tests.Support;

/// <summary>Changes to a downloaded or saved text: garbage put in, a piece cut out, the end cut off, a UTF-8 byte flipped.</summary>
public static class TextMutations
{
    /// <param name="garbage">what is put in</param>
    /// <param name="longestCut">the most characters one cut takes out</param>
    public static Gen<Func<string, string>> Of(Gen<string> garbage, int longestCut) =>
        Gen.Select(Gen.Int[0, 3], Gen.Int[0, 99999], Gen.Int[1, longestCut], garbage, Gen.Byte).Select<(int, int, int, string, byte), Func<string, string>>(m => text =>
        {
            int at = text.Length == 0 ? 0 : m.Item2 % text.Length;
            switch (m.Item1)
            {
                case 0:
                    return text.Insert(at, m.Item4);
                case 1:
                    return text.Remove(at, Math.Min(m.Item3, text.Length - at));
                case 2:
                    return text[..at];
                default:
                    byte[] bytes = Encoding.UTF8.GetBytes(text);
                    if (bytes.Length > 0)
                        bytes[m.Item2 % bytes.Length] ^= m.Item5;
                    return Encoding.UTF8.GetString(bytes);
            }
        });
}
