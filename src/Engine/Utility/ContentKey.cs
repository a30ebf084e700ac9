using System.IO.Hashing;
using System.Text;

namespace SweetTrouble.Engine;

/// <summary>
/// A name for cached work derived from the text that made it (a picture's SVG, a music recipe): 64
/// hex digits, two 128-bit xxHash digests of the same bytes under different seeds. Nothing hostile
/// picks these texts, so a cryptographic hash bought nothing but the crypto library's resident
/// pages and start-up; two digests make an accidental clash of names as unlikely as before.
/// </summary>
public static class ContentKey
{
    const long SecondSeed = 0x5EE7_7B0B_1E5L;

    /// <summary>The key of the UTF-8 bytes of <paramref name="parts"/> joined.</summary>
    public static string Of(params ReadOnlySpan<string> parts)
    {
        var first = new XxHash128();
        var second = new XxHash128(SecondSeed);
        foreach (var part in parts)
        {
            var bytes = Encoding.UTF8.GetBytes(part);
            first.Append(bytes);
            second.Append(bytes);
        }
        Span<byte> digest = stackalloc byte[32];
        first.GetCurrentHash(digest[..16]);
        second.GetCurrentHash(digest[16..]);
        return Convert.ToHexStringLower(digest);
    }
}
