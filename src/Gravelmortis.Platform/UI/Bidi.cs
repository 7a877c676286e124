namespace Gravelmortis.Platform.UI;

/// <summary>
/// Puts a line into the order it is drawn from left to right. A line whose first strong character is
/// Arabic or Hebrew reads right to left: its right-to-left runs are reversed as a whole, while Latin
/// words and numbers inside keep their own order. Brackets in right-to-left runs are mirrored.
/// </summary>
public static class Bidi
{
    enum Direction { Neutral, Left, Right, Number }

    static Direction Of(string cluster)
    {
        var c = TextClusters.FirstCodepoint(cluster);
        if (ArabicShaper.IsArabic(c) || c is >= 0x0590 and <= 0x05FF) return Direction.Right;
        if (char.IsDigit(cluster, 0)) return Direction.Number;
        if (char.IsLetter(cluster, 0)) return Direction.Left;
        return Direction.Neutral;
    }

    public static string ToVisual(string text) => string.Concat(Reorder(TextClusters.Split(text), c => c, (_, mirrored) => mirrored));

    /// <summary>Reorders clusters for drawing; <paramref name="mirror"/> gives the mirrored form of a bracket in a right-to-left run.</summary>
    internal static List<T> Reorder<T>(IReadOnlyList<T> items, Func<T, string> clusterOf, Func<T, string, T> mirror)
    {
        var n = items.Count;
        var dirs = new Direction[n];
        var anyRight = false;
        for (var i = 0; i < n; i++)
        {
            dirs[i] = Of(clusterOf(items[i]));
            anyRight |= dirs[i] == Direction.Right;
        }
        if (!anyRight) return items.ToList();
        var baseDir = Direction.Left;
        foreach (var d in dirs)
            if (d is Direction.Left or Direction.Right) { baseDir = d; break; }

        // Numbers after Latin text are Latin text; others stay numbers, read left to right inside right-to-left text.
        var lastStrong = baseDir;
        for (var i = 0; i < n; i++)
        {
            if (dirs[i] is Direction.Left or Direction.Right) lastStrong = dirs[i];
            else if (dirs[i] == Direction.Number && lastStrong == Direction.Left) dirs[i] = Direction.Left;
        }

        // Neutrals between two runs of one direction (numbers counting as right to left) take it; others the line's.
        Direction Strong(Direction d) => d == Direction.Number ? Direction.Right : d;
        for (var i = 0; i < n; i++)
        {
            if (dirs[i] != Direction.Neutral) continue;
            var start = i;
            while (i < n && dirs[i] == Direction.Neutral) i++;
            var before = start > 0 ? Strong(dirs[start - 1]) : baseDir;
            var after = i < n ? Strong(dirs[i]) : baseDir;
            var resolved = before == after ? before : baseDir;
            for (var k = start; k < i; k++) dirs[k] = resolved;
            i--;
        }

        var output = new List<T>(n);
        if (baseDir == Direction.Right) EmitReversed(0, n);
        else
        {
            var i = 0;
            while (i < n)
            {
                if (dirs[i] == Direction.Left) { output.Add(items[i]); i++; continue; }
                var start = i;
                while (i < n && dirs[i] != Direction.Left) i++;
                EmitReversed(start, i);
            }
        }
        return output;

        // A right-to-left stretch, drawn from its end; left-to-right islands in it keep their order.
        void EmitReversed(int from, int to)
        {
            var i = to - 1;
            while (i >= from)
            {
                if (dirs[i] == Direction.Right) { output.Add(Mirrored(items[i])); i--; continue; }
                var end = i;
                while (i >= from && dirs[i] is Direction.Left or Direction.Number) i--;
                for (var k = i + 1; k <= end; k++) output.Add(items[k]);
            }
        }

        T Mirrored(T item)
        {
            var c = clusterOf(item);
            var m = c switch { "(" => ")", ")" => "(", "[" => "]", "]" => "[", "{" => "}", "}" => "{", "<" => ">", ">" => "<", "«" => "»", "»" => "«", _ => null };
            return m == null ? item : mirror(item, m);
        }
    }
}
