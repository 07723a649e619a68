namespace FortuneIsland.DevConsole;

/// <summary>The known names closest to a mistyped one, for "did you mean ...?".</summary>
public static class NearestNames
{
    /// <summary>Up to three known names within a few edits of <paramref name="wanted"/>, nearest first (case aside).</summary>
    public static IReadOnlyList<string> Find(string wanted, IEnumerable<string> known, int count = 3)
    {
        ArgumentNullException.ThrowIfNull(wanted);
        ArgumentNullException.ThrowIfNull(known);
        // A slip or two in a long name, one in a short one; a name sharing nothing is no suggestion.
        var limit = Math.Min(wanted.Length <= 4 ? 1 : Math.Max(2, wanted.Length / 3), wanted.Length - 1);
        var scored = new List<(int Distance, string Name)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in known)
        {
            if (string.IsNullOrEmpty(name) || !seen.Add(name))
            {
                continue;
            }

            var distance = Distance(wanted.ToUpperInvariant(), name.ToUpperInvariant());
            var contains = wanted.Length >= 3 && name.Contains(wanted, StringComparison.OrdinalIgnoreCase);
            if (distance <= limit || contains)
            {
                scored.Add((contains ? Math.Min(distance, limit) : distance, name));
            }
        }

        scored.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : string.CompareOrdinal(a.Name, b.Name));
        var result = new List<string>();
        for (var i = 0; i < scored.Count && i < count; i++)
        {
            result.Add(scored[i].Name);
        }

        return result;
    }

    /// <summary>"; did you mean 'A' or 'B'?", or nothing when no name is near.</summary>
    public static string Suggestion(string wanted, IEnumerable<string> known)
    {
        var near = Find(wanted, known);
        return near.Count switch
        {
            0 => string.Empty,
            1 => $"; did you mean '{near[0]}'?",
            _ => $"; did you mean {string.Join(", ", near.Take(near.Count - 1).Select(n => $"'{n}'"))} or '{near[^1]}'?",
        };
    }

    /// <summary>Edits (insert, delete, replace, swap of neighbours) from one text to the other.</summary>
    public static int Distance(string a, string b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++)
        {
            d[i, 0] = i;
        }

        for (var j = 0; j <= b.Length; j++)
        {
            d[0, j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                {
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
                }
            }
        }

        return d[a.Length, b.Length];
    }
}
