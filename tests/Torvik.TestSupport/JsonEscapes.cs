using System.Text;

namespace Torvik.TestSupport;

/// <summary>
/// Mutants of a good JSON file made of escapes rather than bytes: each copy has one to three
/// escapes put just inside a random string or name. Some are valid JSON but no text (escaped
/// halves of a character, a lone surrogate), some are characters, some are not escapes at all.
/// </summary>
public static class JsonEscapes
{
    private static readonly string[] Escapes =
    [
        @"\ud800", @"\udfff", @"\uDBFF", @"\udc00\ud800", @"\ud83d\ude00", @"\u0000", @"\u001f", @"\u00e9",
        @"\""", @"\\", @"\/", @"\b", @"\n", @"\t", @"\u12", @"\x41", @"\",
    ];

    public static IEnumerable<byte[]> Mutants(byte[] good, int seed, int count = 300)
    {
        string text = Encoding.UTF8.GetString(good);
        var quotes = new List<int>();
        for (int i = 0; i < text.Length; i++) if (text[i] == '"') quotes.Add(i);
        if (quotes.Count == 0) yield break;
        var random = new Random(seed);
        for (int n = 0; n < count; n++)
        {
            var copy = new StringBuilder(text);
            var at = new SortedSet<int>();
            for (int k = 1 + random.Next(3); k > 0; k--) at.Add(quotes[random.Next(quotes.Count)] + 1);
            foreach (int i in at.Reverse()) copy.Insert(i, Escapes[random.Next(Escapes.Length)]);
            yield return Encoding.UTF8.GetBytes(copy.ToString());
        }
    }
}
