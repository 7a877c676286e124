using System.Text;

namespace Gravelmortis.Platform.UI;

/// <summary>
/// Picks each Arabic letter's contextual form (isolated, final, initial, medial) from the presentation
/// forms, and joins lam with alef into one ligature, so a font without shaping tables draws connected
/// script. Works in logical order; <see cref="Bidi"/> then lays it right to left.
/// </summary>
public static class ArabicShaper
{
    // Per letter: isolated, final, initial, medial (0 where a right-joining letter has none).
    static readonly Dictionary<int, int[]> Forms = new()
    {
        [0x0621] = [0xFE80, 0, 0, 0], [0x0622] = [0xFE81, 0xFE82, 0, 0], [0x0623] = [0xFE83, 0xFE84, 0, 0],
        [0x0624] = [0xFE85, 0xFE86, 0, 0], [0x0625] = [0xFE87, 0xFE88, 0, 0], [0x0626] = [0xFE89, 0xFE8A, 0xFE8B, 0xFE8C],
        [0x0627] = [0xFE8D, 0xFE8E, 0, 0], [0x0628] = [0xFE8F, 0xFE90, 0xFE91, 0xFE92], [0x0629] = [0xFE93, 0xFE94, 0, 0],
        [0x062A] = [0xFE95, 0xFE96, 0xFE97, 0xFE98], [0x062B] = [0xFE99, 0xFE9A, 0xFE9B, 0xFE9C], [0x062C] = [0xFE9D, 0xFE9E, 0xFE9F, 0xFEA0],
        [0x062D] = [0xFEA1, 0xFEA2, 0xFEA3, 0xFEA4], [0x062E] = [0xFEA5, 0xFEA6, 0xFEA7, 0xFEA8], [0x062F] = [0xFEA9, 0xFEAA, 0, 0],
        [0x0630] = [0xFEAB, 0xFEAC, 0, 0], [0x0631] = [0xFEAD, 0xFEAE, 0, 0], [0x0632] = [0xFEAF, 0xFEB0, 0, 0],
        [0x0633] = [0xFEB1, 0xFEB2, 0xFEB3, 0xFEB4], [0x0634] = [0xFEB5, 0xFEB6, 0xFEB7, 0xFEB8], [0x0635] = [0xFEB9, 0xFEBA, 0xFEBB, 0xFEBC],
        [0x0636] = [0xFEBD, 0xFEBE, 0xFEBF, 0xFEC0], [0x0637] = [0xFEC1, 0xFEC2, 0xFEC3, 0xFEC4], [0x0638] = [0xFEC5, 0xFEC6, 0xFEC7, 0xFEC8],
        [0x0639] = [0xFEC9, 0xFECA, 0xFECB, 0xFECC], [0x063A] = [0xFECD, 0xFECE, 0xFECF, 0xFED0], [0x0641] = [0xFED1, 0xFED2, 0xFED3, 0xFED4],
        [0x0642] = [0xFED5, 0xFED6, 0xFED7, 0xFED8], [0x0643] = [0xFED9, 0xFEDA, 0xFEDB, 0xFEDC], [0x0644] = [0xFEDD, 0xFEDE, 0xFEDF, 0xFEE0],
        [0x0645] = [0xFEE1, 0xFEE2, 0xFEE3, 0xFEE4], [0x0646] = [0xFEE5, 0xFEE6, 0xFEE7, 0xFEE8], [0x0647] = [0xFEE9, 0xFEEA, 0xFEEB, 0xFEEC],
        [0x0648] = [0xFEED, 0xFEEE, 0, 0], [0x0649] = [0xFEEF, 0xFEF0, 0, 0], [0x064A] = [0xFEF1, 0xFEF2, 0xFEF3, 0xFEF4],
        [0x0640] = [0x0640, 0x0640, 0x0640, 0x0640],
    };

    // Lam followed by these alefs becomes one ligature: isolated, final.
    static readonly Dictionary<int, (int Isolated, int Final)> LamAlef = new()
    {
        [0x0622] = (0xFEF5, 0xFEF6), [0x0623] = (0xFEF7, 0xFEF8), [0x0625] = (0xFEF9, 0xFEFA), [0x0627] = (0xFEFB, 0xFEFC),
    };

    const int Lam = 0x0644;

    public static bool IsArabic(int codepoint) => codepoint is >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    /// <summary>Marks that sit on a letter without breaking its joins.</summary>
    static bool IsTransparent(int c) => c is >= 0x064B and <= 0x065F or 0x0670;

    static bool JoinsBothSides(int c) => Forms.TryGetValue(c, out var f) && f[2] != 0;
    static bool Joins(int c) => Forms.TryGetValue(c, out var f) && f[1] != 0;

    /// <summary>The text with Arabic letters in their contextual forms (logical order kept).</summary>
    public static string Shape(string text)
    {
        var clusters = TextClusters.Split(text);
        return string.Concat(ShapeClusters(clusters, c => c));
    }

    /// <summary>Shapes a sequence of clusters (base letter first); a lam-alef pair becomes one cluster and the alef's slot is dropped.</summary>
    internal static List<T> ShapeClusters<T>(IReadOnlyList<T> items, Func<T, string> clusterOf, Func<T, string, T>? rebuild = null)
    {
        rebuild ??= (item, text) => (T)(object)text;
        var result = new List<T>(items.Count);
        int Base(int index) => index >= 0 && index < items.Count ? char.ConvertToUtf32(clusterOf(items[index]), 0) : 0;
        for (var i = 0; i < items.Count; i++)
        {
            var cluster = clusterOf(items[i]);
            var c = Base(i);
            if (!Joins(c)) { result.Add(items[i]); continue; }
            var joinsPrevious = JoinsBothSides(Base(i - 1));
            var next = Base(i + 1);
            var marks = cluster[char.ConvertFromUtf32(c).Length..];
            if (c == Lam && LamAlef.TryGetValue(next, out var ligature))
            {
                var alefMarks = clusterOf(items[i + 1])[char.ConvertFromUtf32(next).Length..];
                var form = joinsPrevious ? ligature.Final : ligature.Isolated;
                result.Add(rebuild(items[i], char.ConvertFromUtf32(form) + marks + alefMarks));
                i++;
                continue;
            }
            var joinsNext = JoinsBothSides(c) && Joins(next);
            var forms = Forms[c];
            var shaped = (joinsPrevious, joinsNext) switch
            {
                (true, true) => forms[3],
                (true, false) => forms[1],
                (false, true) => forms[2],
                _ => forms[0],
            };
            result.Add(rebuild(items[i], char.ConvertFromUtf32(shaped) + marks));
        }
        return result;
    }
}

/// <summary>Splits text into what a reader sees as one character (a letter with its marks, an emoji with its selector).</summary>
internal static class TextClusters
{
    public static List<string> Split(string text)
    {
        var list = new List<string>();
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) list.Add((string)e.Current);
        return list;
    }

    public static int FirstCodepoint(string cluster) => cluster.Length == 0 ? 0 : char.ConvertToUtf32(cluster, 0);
}
