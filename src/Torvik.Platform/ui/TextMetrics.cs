using System.Collections.Frozen;

namespace Torvik.Platform.UI;

/// <summary>
/// How wide text is without a window: the advance widths of the interface's face (DejaVu Sans,
/// regular and bold, as the desktop draws it through fontconfig) for printable ASCII, Latin-1, the
/// Turkish letters, dashes and quotes, in font units over a line of <see cref="UnitsPerPixel"/>
/// units. The shapes drawn in place of symbols (arrows, stars, the padlock) take their own
/// widths. A headless layout measures with these, so a test can tell whether a text fits.
/// </summary>
public static class TextMetrics
{
    /// <summary>Font units per pixel of font size: the face's ascent plus descent, which is what the size means.</summary>
    public const float UnitsPerPixel = 2384f;

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeight = 1.18f;

    private static readonly short[] RegularAscii =
    [
        651, 821, 942, 1716, 1303, 1946, 1597, 563, 799, 799, 1024, 1716, 651, 739, 651, 690,
        1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 690, 690, 1716, 1716, 1716, 1087,
        2048, 1401, 1405, 1430, 1577, 1294, 1178, 1587, 1540, 604, 604, 1343, 1141, 1767, 1532, 1612,
        1235, 1612, 1423, 1300, 1251, 1499, 1401, 2025, 1403, 1251, 1403, 799, 690, 799, 1716, 1024,
        1024, 1255, 1300, 1126, 1300, 1260, 721, 1300, 1298, 569, 569, 1186, 569, 1995, 1298, 1253,
        1300, 1300, 842, 1067, 803, 1298, 1212, 1675, 1212, 1212, 1075, 1303, 690, 1303, 1716,
    ];

    private static readonly short[] RegularLatin1 =
    [
        651, 821, 1303, 1303, 1303, 1303, 690, 1024, 1024, 2048, 965, 1253, 1716, 739, 2048, 1024,
        1024, 1716, 821, 821, 1024, 1303, 1303, 651, 1024, 821, 965, 1253, 1985, 1985, 1985, 1087,
        1401, 1401, 1401, 1401, 1401, 1401, 1995, 1430, 1294, 1294, 1294, 1294, 604, 604, 604, 604,
        1587, 1532, 1612, 1612, 1612, 1612, 1612, 1716, 1612, 1499, 1499, 1499, 1499, 1251, 1239, 1290,
        1255, 1255, 1255, 1255, 1255, 1255, 2011, 1126, 1260, 1260, 1260, 1260, 569, 569, 569, 569,
        1253, 1298, 1253, 1253, 1253, 1253, 1253, 1716, 1253, 1298, 1298, 1298, 1298, 1212, 1300, 1212,
    ];

    private static readonly short[] BoldAscii =
    [
        713, 934, 1067, 1716, 1425, 2052, 1786, 627, 936, 936, 1071, 1716, 778, 850, 778, 748,
        1425, 1425, 1425, 1425, 1425, 1425, 1425, 1425, 1425, 1425, 819, 819, 1716, 1716, 1716, 1188,
        2048, 1585, 1561, 1503, 1700, 1399, 1399, 1681, 1714, 762, 762, 1587, 1305, 2038, 1714, 1741,
        1501, 1741, 1577, 1475, 1397, 1663, 1585, 2259, 1579, 1483, 1485, 936, 748, 936, 1716, 1024,
        1024, 1382, 1466, 1214, 1466, 1389, 891, 1466, 1458, 702, 702, 1362, 702, 2134, 1458, 1407,
        1466, 1466, 1010, 1219, 979, 1458, 1335, 1892, 1321, 1335, 1192, 1458, 748, 1458, 1716,
    ];

    private static readonly short[] BoldLatin1 =
    [
        713, 934, 1425, 1425, 1303, 1425, 748, 1024, 1024, 2048, 1155, 1323, 1716, 850, 2048, 1024,
        1024, 1716, 897, 897, 1024, 1507, 1303, 778, 1024, 897, 1155, 1323, 2120, 2120, 2120, 1188,
        1585, 1585, 1585, 1585, 1585, 1585, 2222, 1503, 1399, 1399, 1399, 1399, 762, 762, 762, 762,
        1716, 1714, 1741, 1741, 1741, 1741, 1741, 1716, 1741, 1663, 1663, 1663, 1663, 1483, 1511, 1473,
        1382, 1382, 1382, 1382, 1382, 1382, 2146, 1214, 1389, 1389, 1389, 1389, 702, 702, 702, 702,
        1407, 1458, 1407, 1407, 1407, 1407, 1407, 1716, 1407, 1458, 1458, 1458, 1458, 1335, 1466, 1335,
    ];

    private static readonly FrozenDictionary<int, short> RegularExtra = new Dictionary<int, short>
    {
        [0x11E] = 1587,
        [0x11F] = 1300,
        [0x130] = 604,
        [0x131] = 569,
        [0x15E] = 1300,
        [0x15F] = 1067,
        [0x152] = 2191,
        [0x153] = 2095,
        [0x2013] = 1024,
        [0x2014] = 2048,
        [0x2018] = 651,
        [0x2019] = 651,
        [0x201C] = 1061,
        [0x201D] = 1061,
        [0x20AC] = 1303,
        [0x2212] = 1716,
    }.ToFrozenDictionary();

    private static readonly FrozenDictionary<int, short> BoldExtra = new Dictionary<int, short>
    {
        [0x11E] = 1681,
        [0x11F] = 1466,
        [0x130] = 762,
        [0x131] = 702,
        [0x15E] = 1475,
        [0x15F] = 1219,
        [0x152] = 2390,
        [0x153] = 2241,
        [0x2013] = 1024,
        [0x2014] = 2048,
        [0x2018] = 778,
        [0x2019] = 778,
        [0x201C] = 1346,
        [0x201D] = 1346,
        [0x20AC] = 1425,
        [0x2212] = 1716,
    }.ToFrozenDictionary();

    /// <summary>
    /// The width of a symbol drawn as a shape beside text, as a multiple of the font size; 0 for
    /// a character the font draws.
    /// </summary>
    public static float MarkAdvance(int codepoint) => codepoint switch
    {
        0x2190 or 0x2192 => 1f,                            // arrows
        0x2191 or 0x2193 => 0.75f,
        0x25B2 or 0x25B6 or 0x25BC or 0x25C0 => 0.8f,      // pointing triangles
        0x2605 or 0x2606 => 0.95f,                         // stars
        0x2713 or 0x2714 => 0.85f,                         // ticks
        0x2022 => 0.55f,                                   // bullet
        0x2026 => 1f,                                      // ellipsis
        0x1F512 => 0.8f,                                   // padlock
        _ => 0f,
    };

    /// <summary>A character's advance as a multiple of the font size; one the face lacks counts as its question mark.</summary>
    public static float Advance(int codepoint, bool bold)
    {
        float mark = MarkAdvance(codepoint);
        if (mark > 0f) return mark;
        return Units(codepoint, bold) / UnitsPerPixel;
    }

    private static int Units(int cp, bool bold)
    {
        if (cp >= 32 && cp < 127) return (bold ? BoldAscii : RegularAscii)[cp - 32];
        if (cp >= 160 && cp < 256) return (bold ? BoldLatin1 : RegularLatin1)[cp - 160];
        if ((bold ? BoldExtra : RegularExtra).TryGetValue(cp, out short u)) return u;
        return (bold ? BoldAscii : RegularAscii)['?' - 32];
    }
}
